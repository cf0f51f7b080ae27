using Chute.Engine.Core;

namespace Chute.Game.Race;

/// <summary>
/// Orders the racers by distance along the path every frame and writes each one's place into its progress record, as
/// a number and as the label that floats with it. The order freezes when the player crosses the finish line, so the
/// place the level-end panel rewards is the one the player held at that moment.
/// </summary>
public sealed class RaceManager : Component
{
    /// <summary>The object the finish line looks the manager up by.</summary>
    public const string ObjectName = "Race Manager";

    /// <summary>Place labels by position in the order; a race has six racers.</summary>
    public static readonly IReadOnlyList<string> PlaceLabels = ["1st", "2nd", "3rd", "4th", "5th", "6th"];

    // The same strings as an array, so labelling a frame reads no interface and builds no text.
    private static readonly string[] s_labels = [.. PlaceLabels];

    /// <summary>Every progress record in the level, in race order after each pass.</summary>
    public DistanceCounter[] allDistance = [];

    /// <summary>Ranking runs while true: from the end of the first frame until the player finishes.</summary>
    public bool canSort;

    protected override void Start() => StartCoroutine(RefuseData(), nameof(RefuseData));

    protected override void Update()
    {
        if (canSort) BubbleSort(allDistance);
    }

    /// <summary>Collects the records once every racer exists; racers added later are not ranked.</summary>
    public IEnumerator<object?> RefuseData()
    {
        yield return WaitForEndOfFrame.Instance;
        canSort = true;
        allDistance = World.FindObjectsOfType<DistanceCounter>();
    }

    /// <summary>
    /// Orders <paramref name="dis"/> in place, farthest first, then labels and ranks the leading six. Only a strictly
    /// smaller distance swaps, so racers level on distance keep the order of the previous pass.
    /// </summary>
    public static void BubbleSort(DistanceCounter[] dis)
    {
        ArgumentNullException.ThrowIfNull(dis);
        // Sorted by insertion: the same stable order a full bubble pass gives, but a field that barely changes between
        // frames costs one comparison per racer instead of one per pair of racers.
        for (int i = 1; i < dis.Length; i++)
        {
            var moving = dis[i];
            int j = i - 1;
            while (j >= 0 && dis[j].distance < moving.distance)
            {
                dis[j + 1] = dis[j];
                j--;
            }
            dis[j + 1] = moving;
        }

        // Beyond six there is no label or reward to give: the trailing racers keep what they had.
        int placed = Math.Min(dis.Length, s_labels.Length);
        for (int k = 0; k < placed; k++)
        {
            var counter = dis[k];
            counter.rank = k + 1;
            if (counter.text != null) counter.text.text = s_labels[k];
        }
    }
}
