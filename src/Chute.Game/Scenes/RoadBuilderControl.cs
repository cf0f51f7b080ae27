using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>The road builder's keys and status line: lays out the first road at start, Enter or Space lays out another, Backspace clears it.</summary>
public sealed class RoadBuilderControl : Component
{
    /// <summary>Every this many pieces, a blimp above the road.</summary>
    public const int BlimpEvery = 3;

    public RoadGenerator? generator;
    public Text? status;
    public Prefab? blimp;

    public int Ramps { get; private set; }
    public int Tunnels { get; private set; }

    protected override void Start()
    {
        if (generator == null) return;
        generator.Changed += Describe;
        generator.GenerateRoad();
    }

    protected override void Update()
    {
        if (generator == null) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) generator.GenerateRoad();
        else if (input.GetKeyDown(Key.Backspace)) generator.ClearRoad();
    }

    private void Describe(RoadGenerator road)
    {
        int ramps = 0, tunnels = 0;
        for (int i = 0; i < road.spawnedRoads.Count; i++)
        {
            var piece = road.spawnedRoads[i];
            if (road.jumpPrefabs != null && piece.name == RoadPieces.Ramp.Name) ramps++;
            if (piece.name == RoadPieces.Tunnel.Name) tunnels++;
            // Blimps ride with their piece, so a clear takes them too.
            if (blimp != null && i % BlimpEvery == 1)
            {
                var b = World.Instantiate(blimp, piece.transform);
                b.transform.localPosition = new Vector3(i % 2 == 0 ? 18f : -18f, 26f, 20f);
            }
        }
        Ramps = ramps;
        Tunnels = tunnels;
        if (status == null) return;
        status.text = road.spawnedRoads.Count == 0
            ? "No road. Press Enter or Generate to lay one out."
            : $"{road.spawnedRoads.Count} pieces \u00b7 {ramps} {(ramps == 1 ? "ramp" : "ramps")} \u00b7 {tunnels} {(tunnels == 1 ? "tunnel" : "tunnels")}";
    }
}
