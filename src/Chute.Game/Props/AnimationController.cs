using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Logging;

namespace Chute.Game.Props;

/// <summary>
/// A lane runner's animation triggers. Nothing plays before the player's first touch (a press of the pointer, or of any
/// key as the race accepts): that press sets <see cref="go"/> and starts the run, and every trigger is sent from then on.
/// </summary>
/// <remarks>
/// Only the first press starts the run. Later presses are the player steering, and sending "run" again for each of
/// them would cut every runner's flight or finish dance short.
/// </remarks>
public sealed class AnimationController : Component
{
    public Animator? animator;

    /// <summary>The player has touched the screen: the triggers are sent from now on.</summary>
    public bool go;

    protected override void Update()
    {
        if (go) return;
        var input = World.Input;
        if (!input.GetMouseButtonDown(0) && !input.AnyButtonPressed) return;
        go = true;
        Runanimation();
    }

    public void Runanimation() => Send(RunnerAnimation.Run);

    public void flyinganimation() => Send(RunnerAnimation.Fly);

    public void Dance1animation() => Send(RunnerAnimation.Dance1);

    public void Dance2animation() => Send(RunnerAnimation.Dance2);

    /// <summary>The third dance; it logs whether the player had started, sent or not.</summary>
    public void Dance3animation()
    {
        Send(RunnerAnimation.Dance3);
        Log.Info(go ? "dance3True" : "dance3False");
    }

    public void Dance4animation() => Send(RunnerAnimation.Dance4);

    private void Send(string trigger)
    {
        if (go) animator?.SetTrigger(trigger);
    }
}
