using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// Tells the player, once a run, through the toast service, that progress cannot be stored (the store has already
/// logged why). It waits for a toast service, so a failure found before the first race is still shown.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public const string Message = "Progress cannot be saved";
    public const float Seconds = 5f;

    private static readonly PerWorld<bool> s_told = new(false);

    protected override void Update()
    {
        if (World.Prefs.StorageProblem == null || s_told.Get(World)) return;
        var toast = Toast.Instance;
        if (toast == null) return;
        s_told.Set(World, true);
        toast.Show(Message, Seconds);
    }
}
