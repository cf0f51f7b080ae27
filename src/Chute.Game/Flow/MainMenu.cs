using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The splash bar: fills over two seconds of game time, then opens the scene stored under "savelevel". While the
/// Extras list is open over the splash, the bar waits.
/// </summary>
public sealed class MainMenu : Component
{
    private const float FillPerSecond = 0.5f;

    public Image? fillbar;
    public float fill1amout;
    private ExtrasPanel? _extras;

    /// <summary>Shows the Extras list over the splash.</summary>
    public void OpenExtras() => _extras = ExtrasMenu.Open(World);

    protected override void Start() => World.Prefs.GetInt(PrefKeys.SaveLevel, 1);

    protected override void Update()
    {
        if (_extras is { IsAlive: true }) return;
        fill1amout += Time.deltaTime * FillPerSecond;
        if (fill1amout <= 1f)
        {
            if (fillbar != null) fillbar.fillAmount = fill1amout;
            return;
        }
        // Asked again every frame until the switch happens; the load itself takes effect once, next frame.
        Log.Info(fill1amout.ToString(CultureInfo.InvariantCulture));
        World.Scenes.LoadScene(SavedScene());
    }

    private bool _warnedNoScene;

    /// <summary>The build index under "savelevel"; one that names no scene opens the first level, with one warning.</summary>
    private int SavedScene()
    {
        int index = World.Prefs.GetInt(PrefKeys.SaveLevel, 1);
        if (index >= 0 && index < World.Scenes.sceneCountInBuildSettings) return index;
        if (!_warnedNoScene) Log.Warning($"\"{PrefKeys.SaveLevel}\" held {index}, which names no scene; opening level 1.");
        _warnedNoScene = true;
        return 1;
    }
}
