using System.Numerics;

namespace Chute.Engine.UI.Sprites;

/// <summary>
/// A region of a <see cref="Texture2D"/> shown by an <see cref="Image"/>. <see cref="border"/> (left, bottom, right, top,
/// in texture pixels) marks the corners a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.name = name;
    }

    public Texture2D texture { get; }

    /// <summary>The region in texture pixels, measured from the texture's top-left corner.</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot within the region.</summary>
    public Vector2 pivot { get; }

    /// <summary>Left, bottom, right, top borders in texture pixels.</summary>
    public Vector4 border { get; }

    public string name { get; set; }

    public Vector2 size => rect.size;

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = Rect.Intersect(rect, new Rect(0, 0, texture.width, texture.height));
        return new Sprite(texture, clipped, pivot, border, name ?? texture.name);
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), border);

    /// <summary>The region as texture coordinates: u from the left, v from the top, 0 … 1.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
