using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// Boxes that tumble onto a floor in a Jitter2 world of their own, once per process, before the first game world's
/// physics runs. Jitter2 sets up tens of kilobytes the first time any of its worlds meets a contact (type set-up run
/// lazily on the calling thread); without this, that came in mid-race, the first time a crate was knocked onto the
/// slide. It solves the way a game world does, so what it sets up is what a game world will use. The world is thrown
/// away at once, and nothing of it reaches a game world: it shares no bodies or shapes with them.
/// </summary>
internal static class JitterRehearsal
{
    private static int _done;

    public static void Once()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        using var world = new JWorld { SubstepCount = 2, SolveMode = Jitter2.SolveMode.Deterministic, AllowDeactivation = true };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < 3; i++)
        {
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(1.4f));
            box.Position = new JVector(i * 1.2f, 1.1f + i * 0.3f, 0);
            box.Velocity = new JVector(2f, -1f, 0);
        }
        // Long enough for the boxes to land, knock into each other and come apart again.
        for (int i = 0; i < 30; i++) world.Step(0.02f, multiThread: false);
    }
}
