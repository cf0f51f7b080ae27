using System.Numerics;
using System.Runtime.CompilerServices;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Animation;

/// <summary>
/// A rider made of simple parts, each a child object with a mesh renderer and its pivot at its joint:
/// Hips → Torso → Head, ArmLeft, ArmRight; Hips → LegLeft, LegRight. The root sits at the seat and carries the
/// <see cref="Animator"/> that poses the parts. About 1.1 units tall standing.
/// </summary>
public sealed class RiderFigure : Component
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmLeft = "ArmLeft";
    public const string ArmRight = "ArmRight";
    public const string LegLeft = "LegLeft";
    public const string LegRight = "LegRight";

    /// <summary>The renderers that take the rider's colour: torso, hips, arms and legs (the head keeps its skin tone).</summary>
    public MeshRenderer[] clothes = [];

    public MeshRenderer? head;

    public Animator animator = null!;

    // Every rider of a world shares one set of part meshes (colours come from the materials), so the renderer can
    // draw all the riders' heads, arms and legs together.
    private static readonly ConditionalWeakTable<World, PartMeshes> s_meshes = new();

    /// <summary>The bone names in the order the rider's clip sets index them.</summary>
    public static string[] NewBoneNames() => [Hips, Torso, Head, ArmLeft, ArmRight, LegLeft, LegRight];

    /// <summary>
    /// Builds a rider below <paramref name="parent"/> (at its origin) with <paramref name="controller"/> posing it
    /// (a new <see cref="RiderAnimation"/> when none is given).
    /// </summary>
    public static RiderFigure Build(World world, Transform? parent, Color clothesColor, Color skinColor,
        AnimatorController? controller = null, string name = "Rider")
    {
        var root = world.CreateObject(name, parent);
        var clothes = new Material(clothesColor);
        var skin = new Material(skinColor);
        var meshes = s_meshes.GetValue(world, _ => new PartMeshes());

        var hips = Part(root.transform, Hips, new Vector3(0f, 0.12f, 0f), meshes.Hips, clothes);
        var torso = Part(hips.transform, Torso, new Vector3(0f, 0.1f, 0f), meshes.Torso, clothes);
        var headPart = Part(torso.transform, Head, new Vector3(0f, 0.46f, 0f), meshes.Head, skin);
        var armLeft = Part(torso.transform, ArmLeft, new Vector3(-0.24f, 0.4f, 0f), meshes.Arm, clothes);
        var armRight = Part(torso.transform, ArmRight, new Vector3(0.24f, 0.4f, 0f), meshes.Arm, clothes);
        var legLeft = Part(hips.transform, LegLeft, new Vector3(-0.09f, 0f, 0f), meshes.Leg, clothes);
        var legRight = Part(hips.transform, LegRight, new Vector3(0.09f, 0f, 0f), meshes.Leg, clothes);

        var figure = root.AddComponent<RiderFigure>();
        figure.clothes = [hips, torso, armLeft, armRight, legLeft, legRight];
        figure.head = headPart;
        figure.animator = root.AddComponent<Animator>();
        figure.animator.controller = controller ?? new RiderAnimation();
        return figure;
    }

    /// <summary>Tints every clothes part through its own material's "_Color", leaving other riders' colours alone.</summary>
    public void SetColor(Color color)
    {
        foreach (var r in clothes) r.material.SetColor("_Color", color);
    }

    private sealed class PartMeshes
    {
        public readonly Mesh Hips = FigureMeshes.Box("RiderHips", new Vector3(0f, 0.04f, 0f), new Vector3(0.34f, 0.16f, 0.22f));
        public readonly Mesh Torso = FigureMeshes.Box("RiderTorso", new Vector3(0f, 0.22f, 0f), new Vector3(0.36f, 0.44f, 0.22f));
        public readonly Mesh Head = FigureMeshes.Sphere("RiderHead", new Vector3(0f, 0.15f, 0f), 0.15f);
        public readonly Mesh Arm = FigureMeshes.Box("RiderArm", new Vector3(0f, -0.19f, 0f), new Vector3(0.1f, 0.38f, 0.1f));
        public readonly Mesh Leg = FigureMeshes.Box("RiderLeg", new Vector3(0f, -0.22f, 0f), new Vector3(0.13f, 0.44f, 0.13f));
    }

    private static MeshRenderer Part(Transform parent, string partName, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = parent.gameObject.CreateChild(partName);
        obj.transform.localPosition = localPosition;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return renderer;
    }
}
