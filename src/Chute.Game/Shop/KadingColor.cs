using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Shop;

/// <summary>Tints a model's body with <see cref="BodyColor"/> before its first frame: the first renderer found, the object first.</summary>
public sealed class KadingColor : Component
{
    public Color BodyColor = Color.White;

    protected override void Start() => SetColor();

    /// <summary>Gives the body its own material in <see cref="BodyColor"/>; a model without a renderer keeps its colours.</summary>
    public void SetColor()
    {
        var body = GetComponentInChildren<MeshRenderer>();
        body?.material.SetColor("_Color", BodyColor);
    }
}
