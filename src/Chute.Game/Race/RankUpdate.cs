using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Logging;

namespace Chute.Game.Race;

/// <summary>
/// Keeps a second place label, placed deep inside a racer's model, in step with the label the ranking writes. The
/// racer's root sits five levels above the label in the model's layout.
/// </summary>
public sealed class RankUpdate : Component
{
    /// <summary>How far above the label the racer's root sits.</summary>
    public const int LevelsToRoot = 5;

    public TextLabel3D? text;
    public SceneObject? CarPlayer;
    public DistanceCounter? distanceCounter;

    protected override void Start()
    {
        Transform? node = transform;
        for (int i = 0; i < LevelsToRoot && node != null; i++) node = node.parent;
        if (node == null) return;
        CarPlayer = node.gameObject;
        distanceCounter = CarPlayer.GetComponent<DistanceCounter>();
        Log.Info(CarPlayer.name);
    }

    protected override void Update()
    {
        if (distanceCounter?.text is not { } source || text == null) return;
        if (!string.Equals(text.text, source.text, StringComparison.Ordinal)) text.text = source.text;
    }
}
