/*
 * Pins the order in which the engine calls components and runs the stages of a frame. One test
 * records the callbacks of a single component over its life; the other merges the loop's stage
 * trace with entries from coroutines into one list, so that their relative order can be compared
 * exactly.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public class CallbackOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = [];
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Has one routine for each kind of wait. Calls is the same list the stage trace writes to,
    /// which is what places each resumption between two stages.
    /// </summary>
    private sealed class RoutineProbe : Component
    {
        public required List<string> Calls;

        /// <summary>
        /// Each routine runs to its first yield inside StartCoroutine, so an entry is logged only
        /// when its wait is over.
        /// </summary>
        protected internal override void Start()
        {
            StartCoroutine(NextFrame());
            StartCoroutine(EndOfFrame());
            StartCoroutine(AfterPhysics());
        }

        private IEnumerator<object?> NextFrame() { yield return null; Calls.Add("routine:next-frame"); }
        private IEnumerator<object?> EndOfFrame() { yield return WaitForEndOfFrame.Instance; Calls.Add("routine:end-of-frame"); }
        private IEnumerator<object?> AfterPhysics() { yield return WaitForFixedUpdate.Instance; Calls.Add("routine:physics"); }
    }

    [Fact]
    public void One_object_gets_its_callbacks_in_lifecycle_order()
    {
        using var world = TestWorld.Create();
        var rec = world.AddObject<Recorder>("r");
        world.Step(0.02f);
        world.Step(0.02f);
        // Only marks the object: OnDisable and OnDestroy arrive in the next step, which brings no
        // further Update.
        world.Destroy(rec.gameObject);
        world.Step(0.02f);

        // Physics steps come first in a frame but wait for the component's first-frame callback.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            rec.Calls);
    }

    [Fact]
    public void Frame_stages_run_in_the_documented_order()
    {
        using var world = TestWorld.Create();
        var calls = new List<string>();
        world.Loop.StageTrace = s => calls.Add(s.ToString());
        world.Scenes.AddToBuild(new SceneDefinition("S", w =>
        {
            var o = w.CreateObject("probe");
            o.AddComponent(new RoutineProbe { Calls = calls });
        }));
        world.Scenes.LoadScene(0);
        world.Step(0.02f); // loads, starts the routines
        // Drops the loading frame, leaving just the frame in which all three waits end.
        calls.Clear();
        world.Step(0.02f);

        Assert.Equal(
        [
            "Time", "SceneLoad", "PhysicsStep", "routine:physics", "Input", "Start", "Update", "Routines", "routine:next-frame",
            "Tweens", "LateUpdate", "Cameras", "Render", "EndOfFrameRoutines", "Destruction", "PreferencesFlush",
        ], calls);
    }
}
