using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Game.Core;

namespace Chute.Game.Flow;

/// <summary>
/// The start countdown: the first press shows 3, 2, 1, then "GO !!" for a second of real time, then it hides for good.
/// It is only a display; the racers start on the press itself. Each figure ticks as it appears and "GO !!" sounds higher.
/// </summary>
public sealed class Timer : Component
{
    public const string GoText = "GO !!";

    private static readonly string[] s_numbers = MakeNumbers();

    public Text? counter;
    public SceneObject? bg;
    public float time = 4.0f;
    public bool isStart;
    public bool isFinish;

    private int _shown = -1;

    /// <summary>Real seconds "GO !!" stays up; below zero while it is not showing.</summary>
    private float _goLeft = -1f;

    protected override void Start()
    {
        isStart = false;
        counter?.gameObject.SetActive(false);
        bg?.SetActive(false);
    }

    protected override void Update()
    {
        var input = World.Input;
        // A key starts the race on the desktop as a press does, so it starts the count too.
        if ((input.PointerPressed || input.AnyButtonPressed) && !isStart && !isFinish)
        {
            isStart = true;
            counter?.gameObject.SetActive(true);
            bg?.SetActive(true);
        }
        if (_goLeft >= 0f)
        {
            // Counted here rather than by a delayed call, so the end of the count makes nothing new in mid-race.
            _goLeft -= Time.unscaledDeltaTime;
            if (_goLeft < 0f) Hide();
        }
        if (!isStart) return;

        if (time > 1)
        {
            time -= Time.deltaTime;
            Show((int)(time % 60));
            return;
        }
        time = 1;
        isStart = false;
        isFinish = true;
        if (counter != null) counter.text = GoText;
        SoundCues.Play(World, SoundCue.CountdownGo);
        _goLeft = 1f;
    }

    private void Show(int whole)
    {
        // Set only when the figure changes, from prepared strings: the label costs nothing between changes.
        if (whole == _shown || counter == null) return;
        _shown = whole;
        counter.text = s_numbers[Math.Clamp(whole, 0, s_numbers.Length - 1)];
        // The 0 stands for one frame before "GO !!", too short to tick.
        if (whole > 0) SoundCues.Play(World, SoundCue.CountdownTick);
    }

    private void Hide()
    {
        counter?.gameObject.SetActive(false);
        bg?.SetActive(false);
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[60];
        for (int i = 0; i < numbers.Length; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
