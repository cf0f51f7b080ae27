using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Tracks;

/// <summary>
/// Lays out a road from piece templates: an optional start piece, a run of ordinary pieces with a few jump ramps
/// (each followed by an open gap and a drop) and now and then a tunnel (with gaps before and after), the fixed
/// connecting piece and the end piece. Each piece is turned and moved so that its start marker meets the previous
/// piece's end marker. Every piece made is recorded, so the next build or <see cref="ClearRoad"/> removes it.
/// </summary>
public sealed class RoadGenerator : Component
{
    public const string NoRoadPrefabsError = "请先设置 roadPrefabs！";
    public const string NoEndRoadPrefabError = "请先指定 End Road Prefab！";
    public const string BuiltMessage = "道路生成完成！";
    public const int MaxJumpCount = 5;
    public const int RampSlotDraws = 200;
    public const float TunnelChance = 0.15f;
    public static readonly Vector3 StartPosition = new(0, 0, -20);

    public List<Prefab>? roadPrefabs;
    public List<Prefab>? jumpPrefabs;
    public Prefab? tunnelPrefab;
    public Prefab? startRoadPrefab;
    public Prefab? endRoadPrefab;
    public Prefab? fixedMiddlePrefab;
    public int roadCount = 10;
    public Transform? rootParent;
    public float jumpGapMin = 10, jumpGapMax = 100;
    public bool randomJumpCount = true;
    public int fixedJumpCount = 2;
    public float jumpFallMin = 8, jumpFallMax = 20;
    public float tunnelGapMin = 10, tunnelGapMax = 50;
    public bool debugLog;
    public List<SceneObject> spawnedRoads = [];

    /// <summary>Raised after every build and every clear, so views of the road can follow it.</summary>
    public event Action<RoadGenerator>? Changed;

    /// <summary>Destroys the pieces of the last build, last made first, and forgets them.</summary>
    public void ClearRoad()
    {
        for (int i = spawnedRoads.Count - 1; i >= 0; i--)
            if (spawnedRoads[i] is { IsAlive: true } piece) World.Destroy(piece);
        spawnedRoads.Clear();
        Changed?.Invoke(this);
    }

    /// <summary>Clears the road, then builds a new one.</summary>
    public void GenerateRoad()
    {
        ClearRoad();
        Build();
        Changed?.Invoke(this);
    }

    private void Build()
    {
        if (roadPrefabs == null || roadPrefabs.Count == 0)
        {
            Log.Error(NoRoadPrefabsError);
            return;
        }
        if (endRoadPrefab == null)
        {
            Log.Error(NoEndRoadPrefabError);
            return;
        }
        var random = World.Random;
        var ramps = RampSlots(JumpCount());

        Transform? previousEnd = null;
        float pendingGap = 0;
        bool afterRamp = false, afterTunnel = false;
        for (int i = 0; i < roadCount; i++)
        {
            var template = Choose(i, ramps, afterRamp, afterTunnel);
            if (template == null) break;

            var piece = World.Instantiate(template, rootParent);
            piece.SetActive(true);
            spawnedRoads.Add(piece);

            var points = piece.GetComponent<SEPoints>();
            if (points?.waypoints is not { Count: >= 2 } markers)
            {
                Log.Error("预制体 " + template.Name + " 缺少 SEPoints 或 waypoints 不足2个！");
                return;
            }
            var start = markers[0];
            var end = markers[^1];

            if (i == 0)
            {
                piece.transform.SetPositionAndRotation(StartPosition, Quaternion.Identity);
                afterRamp = afterTunnel = false;
                previousEnd = end;
                continue;
            }
            if (previousEnd != null)
            {
                var from = start.forward;
                var to = previousEnd.forward;
                if (Mathf.Angle(from, to) > 0.1f) piece.transform.Rotate(Vector3.UnitY, SignedYaw(from, to), Space.Self);
                var target = previousEnd.position;
                if (pendingGap > 0) target += Direction(to) * pendingGap;
                if (afterRamp) target.Y -= random.Range(jumpFallMin, jumpFallMax);
                piece.transform.position += target - start.position;
                pendingGap = 0;
            }

            if (ramps.Contains(i))
            {
                pendingGap = random.Range(jumpGapMin, jumpGapMax);
                afterRamp = true;
                afterTunnel = false;
            }
            else if (template == tunnelPrefab)
            {
                float before = random.Range(tunnelGapMin, tunnelGapMax);
                float after = random.Range(tunnelGapMin, tunnelGapMax);
                piece.transform.position += piece.transform.forward * before;
                pendingGap = after;
                afterTunnel = true;
                afterRamp = false;
            }
            else afterRamp = afterTunnel = false;
            previousEnd = end;
        }

        // The end piece sits on the connecting piece's end: no gap, no drop.
        if (previousEnd != null && fixedMiddlePrefab != null)
        {
            var last = World.Instantiate(endRoadPrefab, rootParent);
            last.transform.SetPositionAndRotation(previousEnd.position, previousEnd.rotation);
            spawnedRoads.Add(last);
        }
        if (debugLog) Log.Info(BuiltMessage);
    }

    private int JumpCount()
    {
        if (jumpPrefabs == null || jumpPrefabs.Count == 0) return 0;
        return randomJumpCount ? World.Random.Range(2, 4) : Math.Clamp(fixedJumpCount, 0, MaxJumpCount);
    }

    /// <summary>Up to <paramref name="count"/> slots between the first and the connecting piece, no two side by side.</summary>
    private HashSet<int> RampSlots(int count)
    {
        var slots = new HashSet<int>();
        if (count < 1 || roadCount < 4) return slots;
        for (int draws = 0; slots.Count < count && draws < RampSlotDraws; draws++)
        {
            int slot = World.Random.Range(1, roadCount - 1);
            if (!slots.Contains(slot) && !slots.Contains(slot - 1) && !slots.Contains(slot + 1)) slots.Add(slot);
        }
        return slots;
    }

    private Prefab? Choose(int slot, HashSet<int> ramps, bool afterRamp, bool afterTunnel)
    {
        var random = World.Random;
        if (slot == 0) return startRoadPrefab ?? roadPrefabs![random.Range(0, roadPrefabs.Count)];
        if (slot == roadCount - 1) return null;
        if (slot == roadCount - 2) return fixedMiddlePrefab;
        if (ramps.Contains(slot) && !afterRamp && jumpPrefabs is { Count: > 0 }) return jumpPrefabs[random.Range(0, jumpPrefabs.Count)];
        if (!afterTunnel && tunnelPrefab != null && random.value < TunnelChance) return tunnelPrefab;
        return roadPrefabs![random.Range(0, roadPrefabs.Count)];
    }

    /// <summary>The yaw in degrees that brings <paramref name="from"/> onto <paramref name="to"/>: positive turns toward the right.</summary>
    public static float SignedYaw(Vector3 from, Vector3 to)
    {
        float angle = Mathf.Angle(from, to);
        return Vector3.Dot(Vector3.UnitY, Vector3.Cross(from, to)) >= 0 ? angle : -angle;
    }

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
