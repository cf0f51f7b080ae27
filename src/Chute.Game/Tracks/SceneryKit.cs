/*
 * Draws roadside scenery by appending coloured copies of a few prebuilt meshes to a
 * MeshAccumulator that the caller supplies. The constructor settles the set name and the ground
 * colour; Tall and Low then pick shapes and colours from them and keep nothing between calls. Both
 * take their meshes from one of two static collections, near or far, which all kits share, so no
 * kit builds geometry of its own. TallShare is not applied here: the caller chooses between Tall
 * and Low for a spot.
 */
using System.Numerics;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;

namespace Chute.Game.Tracks;

/// <summary>
/// The things that stand on the ground beside a slide, one set per level theme: each set draws a tall piece (a tree, a
/// tower, a crystal) and a low one (a rock, a bush), tinted from the level's ground colour so a set fits any palette.
/// </summary>
public sealed class SceneryKit
{
    public const string Meadow = "meadow";
    public const string Pines = "pines";
    public const string Snow = "snow";
    public const string Desert = "desert";
    public const string Rocks = "rocks";
    public const string Towers = "towers";
    public const string Candy = "candy";
    public const string Jungle = "jungle";
    public const string Crystals = "crystals";


    /// <summary>The pieces' shapes up close, and with fewer faces for stretches in the distance.</summary>
    private static readonly Shapes Near = new(1f);
    /// <summary>
    /// At half detail every count in Shapes comes out at its least value, so a smaller number here
    /// would remove no more faces; lower the least values instead.
    /// </summary>
    private static readonly Shapes Far = new(0.5f);

    private sealed class Shapes(float detail)
    {
        /// <summary>
        /// Scales a face count but never below least, so that a shape keeps its form. The spire's 9
        /// at detail 0.5 gives 4.5, which rounds to the even 4 and is then raised to 5.
        /// </summary>
        private static int Steps(int full, float detail, int least) => Math.Max(least, (int)MathF.Round(full * detail));

        public readonly Mesh Trunk = MeshBuilder.Cylinder(0.6f, 4f, Color.White, Steps(8, detail, 5), "Trunk");
        public readonly Mesh Crown = MeshBuilder.Sphere(3f, Color.White, Steps(10, detail, 6), Steps(8, detail, 4), "Crown");
        public readonly Mesh Boulder = MeshBuilder.Sphere(2.5f, Color.White, Steps(7, detail, 5), Steps(5, detail, 3), "Rock");
        public readonly Mesh Spire = Cone(2.6f, 7f, Steps(9, detail, 5), "Spire");
        /// <summary>
        /// The box takes no step count, so a tall piece of the Towers set has the same faces near
        /// and far.
        /// </summary>
        public readonly Mesh Block = MeshBuilder.Box(Vector3.One, Color.White, "Block");
        public readonly Mesh Stick = MeshBuilder.Cylinder(0.25f, 6f, Color.White, Steps(6, detail, 4), "Stick");
        public readonly Mesh Ball = MeshBuilder.Sphere(2.2f, Color.White, Steps(10, detail, 6), Steps(8, detail, 4), "Ball");
    }

    private readonly string _set;
    private readonly Color _ground;

    public SceneryKit(string set, Color ground)
    {
        // The match is exact, including case, and an unlisted name quietly becomes Meadow. A new
        // set therefore needs its entry in ScenerySets as well as its cases below; listed without
        // a case in Tall, it would be drawn as a meadow tree.
        _set = Array.IndexOf(LevelLook.ScenerySets, set) >= 0 ? set : Meadow;
        _ground = ground;
    }

    /// <summary>How often a spot gets the tall piece rather than the low one.</summary>
    public float TallShare => _set is Towers or Crystals ? 0.6f : 0.8f;

    /// <summary>One tall piece standing at <paramref name="place"/> (scale and position on the ground); <paramref name="far"/>: with fewer faces.</summary>
    public void Tall(MeshAccumulator m, Matrix4x4 place, float pick, bool far = false)
    {
        var k = far ? Far : Near;
        // Only Rocks, Towers, Candy and Crystals read pick; the other sets draw the same piece for
        // any value. In each product the leftmost matrix acts first, so a part is shaped and
        // lifted in the piece's own space before place puts it in the world.
        switch (_set)
        {
            case Pines:
            case Snow:
                m.Append(k.Trunk, Matrix4x4.CreateScale(0.7f, 0.6f, 0.7f) * Matrix4x4.CreateTranslation(0, 1.2f, 0) * place, new Color(0.4f, 0.27f, 0.16f));
                m.Append(k.Spire, Matrix4x4.CreateTranslation(0, 2f, 0) * place, _set == Snow ? new Color(0.2f, 0.42f, 0.3f) : Mix(new Color(0.08f, 0.35f, 0.16f), 0.3f));
                // The lower cone spans heights 2 to 9. This one is 7 × 0.7 = 4.9 tall and starts
                // at 5.5, so it overlaps the lower one and ends at 10.4.
                m.Append(k.Spire, Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(0, 5.5f, 0) * place, _set == Snow ? new Color(0.95f, 0.97f, 1f) : Mix(new Color(0.1f, 0.42f, 0.2f), 0.3f));
                break;
            case Desert:
                var cactus = new Color(0.3f, 0.6f, 0.3f);
                // The lift is half the stretched length, 4 × 1.6 / 2 = 3.2, so change the two
                // together.
                m.Append(k.Trunk, Matrix4x4.CreateScale(1.1f, 1.6f, 1.1f) * Matrix4x4.CreateTranslation(0, 3.2f, 0) * place, cactus);
                m.Append(k.Trunk, Matrix4x4.CreateScale(0.6f, 0.5f, 0.6f) * Matrix4x4.CreateTranslation(1.4f, 3.6f, 0) * place, cactus);
                m.Append(k.Trunk, Matrix4x4.CreateScale(0.6f, 0.6f, 0.6f) * Matrix4x4.CreateTranslation(-1.4f, 4.4f, 0) * place, cactus);
                break;
            case Rocks:
                // The cone's base is already at y = 0, so stretching needs no lift: the height
                // runs from 9.8 at pick 0 to 16.8 at pick 1.
                m.Append(k.Spire, Matrix4x4.CreateScale(1.6f, 1.4f + pick, 1.6f) * place, Mix(new Color(0.32f, 0.3f, 0.3f), 0.25f));
                break;
            case Towers:
                // Height runs from 8 at pick 0 to 30 at pick 1, and the same pick blends the wall
                // colour, so height and shade go together.
                float h = 8f + 22f * pick;
                m.Append(k.Block, Matrix4x4.CreateScale(5f, h, 5f) * Matrix4x4.CreateTranslation(0, h * 0.5f, 0) * place, Color.Lerp(new Color(0.35f, 0.38f, 0.5f), new Color(0.75f, 0.7f, 0.62f), pick));
                m.Append(k.Block, Matrix4x4.CreateScale(5.3f, 0.6f, 5.3f) * Matrix4x4.CreateTranslation(0, h, 0) * place, new Color(1f, 0.85f, 0.4f));
                break;
            case Candy:
                m.Append(k.Stick, Matrix4x4.CreateTranslation(0, 3f, 0) * place, new Color(0.98f, 0.96f, 0.92f));
                // Squashing z to 0.45 turns the ball into a thick disc. Its lower edge, 7.5 - 2.2
                // = 5.3, lies below the stick's top at 6, so the two join.
                m.Append(k.Ball, Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0, 7.5f, 0) * place,
                    pick < 0.33f ? new Color(1f, 0.35f, 0.6f) : pick < 0.66f ? new Color(0.5f, 0.85f, 1f) : new Color(1f, 0.85f, 0.3f));
                break;
            case Jungle:
                var leaf = new Color(0.12f, 0.5f, 0.2f);
                m.Append(k.Trunk, Matrix4x4.CreateScale(0.6f, 2f, 0.6f) * Matrix4x4.CreateTranslation(0, 4f, 0) * place, new Color(0.5f, 0.36f, 0.22f));
                m.Append(k.Crown, Matrix4x4.CreateScale(1.5f, 0.35f, 1.5f) * Matrix4x4.CreateTranslation(0, 8.2f, 0) * place, leaf);
                m.Append(k.Crown, Matrix4x4.CreateScale(0.9f, 0.5f, 0.9f) * Matrix4x4.CreateTranslation(0, 9f, 0) * place, Mix(leaf, 0.2f));
                break;
            case Crystals:
                var glow = pick < 0.5f ? new Color(0.45f, 0.95f, 1f) : new Color(0.85f, 0.5f, 1f);
                m.Append(k.Spire, Matrix4x4.CreateScale(0.7f, 1.6f, 0.7f) * place, glow);
                // The tilt of 0.4 radians comes before the shift, so the spire turns about its own
                // foot and leans across the main one. Shifting first would swing the foot off the
                // ground.
                m.Append(k.Spire, Matrix4x4.CreateScale(0.45f, 1f, 0.45f) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(1.5f, 0, 0) * place, glow);
                break;
            default:
                m.Append(k.Trunk, place, new Color(0.45f, 0.3f, 0.18f));
                m.Append(k.Crown, Matrix4x4.CreateTranslation(0, 5.5f, 0) * place, Mix(new Color(0.1f, 0.45f, 0.15f), 0.4f));
                break;
        }
    }

    /// <summary>One low piece at <paramref name="place"/>; <paramref name="far"/>: with fewer faces.</summary>
    public void Low(MeshAccumulator m, Matrix4x4 place, bool far = false)
    {
        var k = far ? Far : Near;
        var color = _set switch
        {
            Snow => new Color(0.92f, 0.95f, 1f),
            Desert => new Color(0.78f, 0.55f, 0.35f),
            Rocks => new Color(0.25f, 0.22f, 0.22f),
            Candy => new Color(1f, 0.75f, 0.85f),
            Crystals => new Color(0.4f, 0.3f, 0.55f),
            Towers => new Color(0.45f, 0.48f, 0.55f),
            _ => new Color(0.6f, 0.6f, 0.62f),
        };
        // No lift is added before place, so the flattened boulder stays centred on the spot and
        // shows as a low mound.
        m.Append(k.Boulder, Matrix4x4.CreateScale(1.4f, 0.7f, 1.1f) * place, color);
    }

    /// <summary>
    /// A share of 0 keeps the given colour and 1 gives the pure ground colour. Snow, Desert,
    /// Towers, Candy, Crystals and the low pieces don't use it, so their colours stay fixed in any
    /// level.
    /// </summary>
    private Color Mix(Color color, float groundShare) => Color.Lerp(color, _ground, groundShare);

    /// <summary>An upright cone on the ground (base at y = 0), sides only.</summary>
    private static Mesh Cone(float radius, float height, int segments, string name)
    {
        var m = new MeshAccumulator();
        var apex = new Vector3(0, height, 0);
        for (int j = 0; j < segments; j++)
        {
            // Each face computes both its edge angles, and the last one ends at a full turn, which
            // closes the ring without a special case.
            float a0 = 2f * MathF.PI * j / segments, a1 = 2f * MathF.PI * (j + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // Taking p1 before p0 sets the winding for the whole cone; swapping them would turn
            // every face over.
            m.Triangle(p1, p0, apex, Color.White);
        }
        return m.ToMesh(name);
    }
}
