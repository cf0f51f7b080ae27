/*
 * Tests the pictures painted for the UI by reading back their pixel bytes, four to a pixel with
 * alpha last. The theory over Names has Make turn each name into a sprite, while the other tests
 * drive SdfPainter directly or ask the factory for one picture. Reading pixels makes a texture
 * keep its bytes, so the copy tests take their expected bytes from a second, identical coin and
 * leave the texture under test as it was.
 */
using System.Numerics;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.Tests.UI;

public class SpriteFactoryTests
{
    public static TheoryData<string> Names => ["rounded rect", "circle", "ring", "coin", "hand", "lock", "video badge", "gear", "cart", "boost flame", "arrow"];

    /// <summary>
    /// Names and these arms go together: "arrow" is served by the discard arm, so a name added
    /// without its own arm would test the arrow a second time.
    /// </summary>
    private static Sprite Make(string name) => name switch
    {
        "rounded rect" => SpriteFactory.RoundedRect(64, 20, outline: 4),
        "circle" => SpriteFactory.Circle(),
        "ring" => SpriteFactory.Ring(),
        "coin" => SpriteFactory.Coin(),
        "hand" => SpriteFactory.Hand(),
        "lock" => SpriteFactory.Lock(),
        "video badge" => SpriteFactory.VideoBadge(),
        "gear" => SpriteFactory.Gear(),
        "cart" => SpriteFactory.Cart(),
        "boost flame" => SpriteFactory.BoostFlame(),
        _ => SpriteFactory.Arrow(SpriteFactory.ArrowDirection.Up),
    };

    [Fact]
    public void A_picture_painted_after_a_larger_one_comes_out_as_if_painted_first()
    {
        // Nothing the last picture painted may show through in the next.
        var first = new SdfPainter(32, 32).Fill(p => Sdf.Circle(p, new Vector2(16), 12), new Chute.Engine.Rendering.Color(1, 0, 0)).ToTexture("first");
        // A distance of -1 everywhere lies inside the shape, so all 128×128 pixels turn solid
        // green. Any leftover would show in the corners of the next 32×32 picture, which its
        // circle leaves unpainted.
        new SdfPainter(128, 128).Fill(_ => -1f, new Chute.Engine.Rendering.Color(0, 1, 0)).ToTexture("large");
        var again = new SdfPainter(32, 32).Fill(p => Sdf.Circle(p, new Vector2(16), 12), new Chute.Engine.Rendering.Color(1, 0, 0)).ToTexture("again");
        Assert.Equal(first.pixels, again.pixels);
    }

    [Fact]
    public void A_painted_picture_copies_out_its_bytes_without_keeping_them_and_keeps_them_once_edited()
    {
        var texture = SpriteFactory.Coin(24).texture;
        var copied = new byte[24 * 24 * 4];

        texture.CopyPixelsTo(copied);
        Assert.False(texture.pixelsKept);
        Assert.Equal(SpriteFactory.Coin(24).texture.pixels, copied);

        // An edit moves the texture to kept bytes, and the copy must then come from those: the
        // corner, clear as painted, reads as four bytes of 255.
        texture.SetPixel(0, 0, Chute.Engine.Rendering.Color.White);
        texture.Apply();
        texture.CopyPixelsTo(copied);
        Assert.True(texture.pixelsKept);
        Assert.Equal([255, 255, 255, 255], copied[..4]);
        Assert.Throws<ArgumentException>(() => texture.CopyPixelsTo(new byte[copied.Length - 1]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_copied_with_room_between_rows_lands_row_by_row_and_leaves_the_room_alone(bool kept)
    {
        var texture = SpriteFactory.Coin(24).texture;
        if (kept) _ = texture.pixels;
        var reference = SpriteFactory.Coin(24).texture.pixels;
        // A row is 24 × 4 = 96 bytes and the gap 12, so rows start 108 bytes apart. The last row
        // starts at 23 × 108 = 2484 and ends at 2580, which leaves 5 spare bytes of the 2585.
        const int stride = 24 * 4 + 12;
        var wide = new byte[23 * stride + 24 * 4 + 5];
        // The sevens mark bytes the copy must not touch; a write into a gap or past the last row
        // would replace them.
        Array.Fill(wide, (byte)7);

        texture.CopyPixelsTo(wide, stride);

        for (int y = 0; y < 24; y++)
        {
            Assert.Equal(reference.AsSpan(y * 96, 96).ToArray(), wide.AsSpan(y * stride, 96).ToArray());
            if (y < 23) Assert.All(wide.AsSpan(y * stride + 96, 12).ToArray(), b => Assert.Equal(7, b));
        }
        Assert.All(wide[^5..], b => Assert.Equal(7, b));
        Assert.Equal(kept, texture.pixelsKept);
    }

    [Fact]
    public void A_painter_paints_no_more_once_its_texture_is_made()
    {
        var painter = new SdfPainter(8, 8).Fill(_ => -1f, Chute.Engine.Rendering.Color.White);
        painter.ToTexture("done");
        Assert.Throws<InvalidOperationException>(() => painter.Fill(_ => -1f, Chute.Engine.Rendering.Color.White));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_has_a_clear_background_a_solid_body_and_soft_edges(string name)
    {
        var sprite = Make(name);
        var px = sprite.texture.pixels;
        int clear = 0, solid = 0, soft = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            if (px[i] == 0) clear++;
            else if (px[i] == 255) solid++;
            else soft++;
        }
        Assert.True(clear > 0 && solid > 0, $"{name}: {clear} clear and {solid} solid pixels");
        // More soft pixels than the picture is wide asks for an edge blended along its outline,
        // not a few stray half-clear pixels.
        Assert.True(soft > sprite.texture.width, $"{name}: only {soft} anti-aliased pixels");
        Assert.Equal(0, px[3]); // the top-left corner is background
    }

    [Fact]
    public void A_ring_is_hollow_and_a_rounded_rect_slices_at_its_corners()
    {
        var ring = SpriteFactory.Ring(128, 14).texture;
        Assert.Equal(0, ring.GetPixel(64, 64).a);
        Assert.Equal(1f, ring.GetPixel(64, 8).a);

        var panel = SpriteFactory.RoundedRect(64, 20);
        // The slice border is one pixel wider than the 20 asked for.
        Assert.Equal(new Vector4(21, 21, 21, 21), panel.border);
        // Each call paints a new texture, so two equal circles still have different ids.
        Assert.NotEqual(SpriteFactory.Circle().texture.id, SpriteFactory.Circle().texture.id);
    }
}
