using System.Globalization;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.UI;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The loading screen: loads <see cref="targetScene"/> in the background, shows its progress, and lets it replace the
/// screen half a second after the data is nearly in.
/// </summary>
public sealed class LoadingManager : Component
{
    public const string LoadingSceneName = "LoadingScene";

    // The engine's progress stops here while activation is held back.
    private const float HeldProgress = 0.9f;
    private const float ActivateAt = 0.9f;
    private const float HoldSeconds = 0.5f;

    private static readonly PerWorld<string> s_targetScene = new("");

    /// <summary>The scene the loading screen opens next; empty until <see cref="LoadScene"/> names one.</summary>
    public static string targetScene
    {
        get => s_targetScene.Value;
        set => s_targetScene.Value = value ?? "";
    }

    public Slider? progressBar;
    public Text? progressText;

    /// <summary>Shows the loading screen, which then loads <paramref name="sceneName"/>.</summary>
    public static void LoadScene(string sceneName)
    {
        var world = World.Current;
        s_targetScene.Set(world, sceneName ?? "");
        world.Scenes.LoadScene(LoadingSceneName);
    }

    protected override void Start() => StartCoroutine(LoadSceneAsync(), nameof(LoadSceneAsync));

    private IEnumerator<object?> LoadSceneAsync()
    {
        string target = s_targetScene.Get(World);
        if (target.Length == 0)
        {
            Log.Error("没有指定要加载的场景！");
            yield break;
        }
        var operation = World.Scenes.LoadSceneAsync(target);
        if (operation == null) yield break;
        operation.allowSceneActivation = false;

        while (!operation.isDone)
        {
            float ratio = ProgressRatio(operation.progress);
            if (progressBar != null) progressBar.value = ratio;
            if (progressText != null) progressText.text = Percent(ratio);
            if (ratio >= ActivateAt)
            {
                yield return new WaitForSeconds(HoldSeconds);
                operation.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>How full the bar is: the engine's progress over the point where it holds, so the bar fills when the data is in.</summary>
    public static float ProgressRatio(float progress) => Math.Clamp(progress / HeldProgress, 0f, 1f);

    /// <summary>The ratio as a whole percentage, halves to the even neighbour ("90%").</summary>
    public static string Percent(float ratio) =>
        MathF.Round(ratio * 100f, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
}
