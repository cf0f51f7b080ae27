using Chute.Engine.Core;

namespace Chute.Engine.Rendering;

/// <summary>The surface look of a renderer: a base colour ("_Color") and how light treats it.</summary>
public sealed class Material
{
    public Material(Color color) => this.color = color;

    public Color color;

    /// <summary>Ignores lights and fog (sky, glowing effects).</summary>
    public bool unlit;

    /// <summary>Multiplies vertex colours with the base colour.</summary>
    public bool useVertexColors = true;

    public Material Clone() => (Material)MemberwiseClone();

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
    }

    public Color GetColor(string property) => property == "_Color" ? color : Color.White;
}

/// <summary>Draws a mesh with the object's world pose.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;

    public Mesh? mesh;

    /// <summary>Shared look; several renderers may point at one material.</summary>
    public Material sharedMaterial = new(Color.White);

    /// <summary>This renderer's own material: the first read makes a copy of the shared one, as per-renderer tints need.</summary>
    public Material material
    {
        get => _material ??= sharedMaterial.Clone();
        set => _material = value;
    }

    /// <summary>The material drawn: the renderer's own when it has one, else the shared one.</summary>
    public Material DrawnMaterial => _material ?? sharedMaterial;

    /// <summary>Beyond this distance from the camera the renderer is skipped (0: always drawn).</summary>
    public float cullDistance;

    /// <summary>
    /// <see cref="cullDistance"/> is measured to the nearest point of the mesh's bounds rather than to their middle:
    /// for big pieces (a whole stretch of scenery) that end where the fog hides everything.
    /// </summary>
    public bool cullFromBounds;

    /// <summary>A plainer version of <see cref="mesh"/>, drawn instead beyond <see cref="farDistance"/> (none: always the mesh).</summary>
    public Mesh? farMesh;

    /// <summary>From this distance between the camera and the middle of the mesh's bounds on, <see cref="farMesh"/> is drawn.</summary>
    public float farDistance;

    public bool castShadows = true;
}
