/*
 * Checks the triangles UiGeometry produces for a draw command, by summed area, vertex positions
 * and texture coordinates. Filled makes a command for a square element, Build turns a command into
 * a vertex array cut to length, and Area sums its triangles. Tests vary a command using
 * with-expressions and compare the result with numbers worked out by hand.
 */
using System.Numerics;
using Chute.Engine.UI;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Sprites;

namespace Chute.Engine.Tests.UI;

public class UiGeometryTests
{
    /// <summary>
    /// The square runs from 100 to 300 on both axes, with the pivot at its centre and the whole
    /// texture mapped over it, so its area is 40000 and u is (x - 100) / 200.
    /// </summary>
    private static UiDrawCommand Filled(Image.FillMethod method, int origin, float amount, bool clockwise = true) => new()
    {
        kind = UiDrawKind.Sprite,
        rect = new Rect(100, 100, 200, 200),
        pivot = new Vector2(200, 200),
        uv = new Rect(0, 0, 1, 1),
        imageType = Image.Type.Filled,
        fillMethod = method,
        fillOrigin = origin,
        fillAmount = amount,
        fillClockwise = clockwise,
    };

    private static UiVertex[] Build(in UiDrawCommand cmd)
    {
        var buffer = new UiVertex[UiGeometry.MaxVertices];
        int n = UiGeometry.Build(in cmd, buffer);
        // Three vertices in a row form one triangle, so any other count would leave one
        // incomplete.
        Assert.Equal(0, n % 3);
        return buffer[..n];
    }

    private static float Area(UiVertex[] tris)
    {
        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = tris[i].position; var b = tris[i + 1].position; var c = tris[i + 2].position;
            // Half the cross product of two edges; the absolute value makes winding irrelevant.
            // Overlapping triangles would be counted twice.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    // On a square element the radial fills cover exactly their share at multiples of 45°.
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f)]
    [InlineData(Image.FillMethod.Horizontal, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.7f)]
    public void A_fill_covers_its_share_of_the_element(Image.FillMethod method, float amount)
    {
        for (int origin = 0; origin < 4; origin++)
        {
            // The or joins the two patterns before && applies, so linear fills stop after origins
            // 0 and 1 while radial ones try four.
            if (method is Image.FillMethod.Horizontal or Image.FillMethod.Vertical && origin > 1) break;
            // For example, Radial360 at 0.125 is a 45° wedge from the centre: a triangle with two
            // legs of 100 and an area of 5000, which is 40000 × 0.125.
            foreach (bool clockwise in new[] { true, false })
                Assert.Equal(40000f * amount, Area(Build(Filled(method, origin, amount, clockwise))), 0);
        }
    }

    [Fact]
    public void A_quarter_clockwise_from_the_top_covers_the_upper_right_quarter()
    {
        var tris = Build(Filled(Image.FillMethod.Radial360, (int)Image.Origin360.Top, 0.25f));
        foreach (var v in tris)
        {
            Assert.InRange(v.position.X, 200 - 1e-3f, 300);
            Assert.InRange(v.position.Y, 100, 200 + 1e-3f); // screen y runs down: the upper half
            Assert.Equal((v.position.X - 100) / 200, v.uv.X, 4);
            Assert.Equal((v.position.Y - 100) / 200, v.uv.Y, 4);
        }
        var left = Build(Filled(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f));
        Assert.All(left, v => Assert.InRange(v.position.X, 250 - 1e-3f, 300));
    }

    [Fact]
    public void Clipping_and_turning_keep_the_texture_mapping()
    {
        var cmd = Filled(Image.FillMethod.Horizontal, 0, 1f) with { imageType = Image.Type.Simple, clipped = true, clipRect = new Rect(150, 0, 1000, 1000) };
        var tris = Build(cmd);
        // The clip starts at x 150, so 50 of the 200 pixels go, and u at the cut must be 0.25
        // rather than 0.
        Assert.Equal(150 * 200, Area(tris), 1);
        Assert.All(tris, v => Assert.Equal((v.position.X - 100) / 200, v.uv.X, 4));

        // Clipping is off here so that the top-left corner is still there to follow.
        var turned = Build(cmd with { clipped = false, rotation = 90 });
        // A quarter turn clockwise about the centre sends the top-left corner (uv 0, 0) to the top-right.
        var corner = turned.First(v => v.uv == Vector2.Zero);
        Assert.Equal(300, corner.position.X, 3);
        Assert.Equal(100, corner.position.Y, 3);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_corners_and_stretches_its_middle()
    {
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Create(texture, new Vector4(16, 16, 16, 16));
        var cmd = new UiDrawCommand
        {
            kind = UiDrawKind.Sprite, rect = new Rect(0, 0, 400, 100), uv = sprite.uv, sprite = sprite, texture = texture,
            imageType = Image.Type.Sliced, border = new Vector4(16, 16, 16, 16), fillAmount = 1, fillCenter = true,
        };
        var tris = Build(cmd);
        // Two cuts per axis make nine cells of two triangles each, 54 vertices; without the centre
        // cell 48 remain.
        Assert.Equal(9 * 6, tris.Length);
        // A 16-pixel border in a 64-pixel texture ends at uv 0.25 and stays 16 pixels wide on
        // screen; the opposite inner corner is (400 - 16, 100 - 16).
        Assert.Contains(tris, v => v.position == new Vector2(16, 16) && v.uv == new Vector2(0.25f, 0.25f));
        Assert.Contains(tris, v => v.position == new Vector2(384, 84) && v.uv == new Vector2(0.75f, 0.75f));
        Assert.Equal(8 * 6, Build(cmd with { fillCenter = false }).Length);
    }
}
