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

    /// <summary>
    /// From this distance to the camera the head is drawn as a plainer ball: a head is drawn 0.3 across, some fifteen
    /// pixels of a 720-line window there, where eight sides read as round as twelve. It lies beyond the chase camera,
    /// so the player's own rider keeps the rounder head.
    /// </summary>
    public const float HeadFarDistance = 16f;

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

        var (hipsJoint, hips) = BoxPart(root.transform, Hips, new Vector3(0f, 0.12f, 0f), new Vector3(0f, 0.04f, 0f), new Vector3(0.34f, 0.16f, 0.22f), meshes.Box, clothes);
        var (torsoJoint, torso) = BoxPart(hipsJoint, Torso, new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.22f, 0f), new Vector3(0.36f, 0.44f, 0.22f), meshes.Box, clothes);
        var headPart = Part(torsoJoint, Head, new Vector3(0f, 0.46f, 0f), meshes.Head, skin);
        headPart.farMesh = meshes.FarHead;
        headPart.farDistance = HeadFarDistance;
        var armCentre = new Vector3(0f, -0.19f, 0f);
        var armSize = new Vector3(0.1f, 0.38f, 0.1f);
        var (_, armLeft) = BoxPart(torsoJoint, ArmLeft, new Vector3(-0.24f, 0.4f, 0f), armCentre, armSize, meshes.Box, clothes);
        var (_, armRight) = BoxPart(torsoJoint, ArmRight, new Vector3(0.24f, 0.4f, 0f), armCentre, armSize, meshes.Box, clothes);
        var legCentre = new Vector3(0f, -0.22f, 0f);
        var legSize = new Vector3(0.13f, 0.44f, 0.13f);
        var (_, legLeft) = BoxPart(hipsJoint, LegLeft, new Vector3(-0.09f, 0f, 0f), legCentre, legSize, meshes.Box, clothes);
        var (_, legRight) = BoxPart(hipsJoint, LegRight, new Vector3(0.09f, 0f, 0f), legCentre, legSize, meshes.Box, clothes);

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
        public readonly Mesh Box = FigureMeshes.Box("RiderBox", Vector3.Zero, Vector3.One);
        public readonly Mesh Head = FigureMeshes.Sphere("RiderHead", new Vector3(0f, 0.15f, 0f), 0.15f);
        public readonly Mesh FarHead = FigureMeshes.Sphere("RiderHead far", new Vector3(0f, 0.15f, 0f), 0.15f, 8);
    }

    /// <summary>
    /// A box-shaped part: its joint (posed by the animator, parent of the parts below it) and, below the joint, the
    /// box itself, a unit cube scaled to size. Every box of every rider is then one mesh, which the renderer draws together.
    /// </summary>
    private static (Transform Joint, MeshRenderer Renderer) BoxPart(Transform parent, string partName, Vector3 localPosition,
        Vector3 centre, Vector3 size, Mesh unitBox, Material material)
    {
        var joint = parent.gameObject.CreateChild(partName);
        joint.transform.localPosition = localPosition;
        var shape = joint.CreateChild(partName + " Box");
        shape.transform.localPosition = centre;
        shape.transform.localScale = size;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.mesh = unitBox;
        renderer.sharedMaterial = material;
        return (joint.transform, renderer);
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
