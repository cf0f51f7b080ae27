/*
 * Builds a skin's 3D model from coloured primitive meshes, a seat marker and exhaust flames. Build
 * creates a child object named after the catalogue entry, wraps it in a Kit and passes that to the
 * method found in Builders under the entry's prefab key; a null or unlisted key falls back to
 * Crate with a warning. The look methods place their pieces through Kit, which creates the child
 * objects, renderers and materials. Each exhaust takes its particle settings from the FlameStyles
 * of one Flames set. BuildAll hides what it builds, while Build and BuildNamed leave the model
 * shown.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Game.Content.Skins;

/// <summary>
/// Builds the racer looks of the skin catalogue. Every model faces +z, sits on y = 0 (the slide surface), is about
/// 1.2 units wide and 2 to 2.5 long, and carries a direct child "PlayerPos" (the rider's seat) and one or two
/// exhausts: <see cref="RandomParticleActivator"/>s whose children are alternative flames.
/// </summary>
/// <remarks>
/// The looks are told apart from a chase camera behind and above, so each has its own outline and main colour;
/// the first six, which rivals wear on early levels, differ the most.
/// </remarks>
public static class SkinModels
{
    /// <summary>
    /// Kit.Seat gives this name to the marker object, so code that looks up the seat by name should
    /// use the constant rather than a copy of the text.
    /// </summary>
    public const string SeatName = "PlayerPos";

    /// <summary>
    /// Maps a prefab key to the method that assembles the look. Matching is ordinal, so
    /// "classicsled" would miss "ClassicSled". A new look needs its method and an entry here;
    /// without the entry, Build gives it a crate.
    /// </summary>
    private static readonly Dictionary<string, Action<Kit>> Builders = new(StringComparer.Ordinal)
    {
        ["ClassicSled"] = ClassicSled,
        ["PoolRing"] = PoolRing,
        ["BananaBoat"] = BananaBoat,
        ["TurboRocket"] = TurboRocket,
        ["SurfBoard"] = SurfBoard,
        ["GreatShark"] = GreatShark,
        ["RubberDuck"] = RubberDuck,
        ["BubbleBath"] = BubbleBath,
        ["TeaCup"] = TeaCup,
        ["HotDog"] = HotDog,
        ["Watermelon"] = Watermelon,
        ["FlyingSaucer"] = FlyingSaucer,
        ["LittleDragon"] = LittleDragon,
        ["GoldenSleigh"] = GoldenSleigh,
    };

    /// <summary>The builder keys a catalogue entry's <c>prefab</c> may name.</summary>
    public static IEnumerable<string> Keys => Builders.Keys;

    /// <summary>
    /// Needs a non-null key, because Dictionary.ContainsKey throws on null. A catalogue entry's
    /// prefab may be null, so check that first, as Build does.
    /// </summary>
    public static bool IsKnown(string prefab) => Builders.ContainsKey(prefab);

    /// <summary>
    /// Builds one hidden model per catalogue entry below <paramref name="container"/>, in catalogue order, each named
    /// exactly like its entry, so a visual holder can show one by name.
    /// </summary>
    public static void BuildAll(Transform container, SkinModeTable table)
    {
        // An entry with no builder still yields a crate, so no index is skipped: if the container
        // starts empty, child i belongs to skin index i.
        for (int i = 0; i < table.Count; i++) Build(container, table.GeSkinInfoAtIndex(i)).SetActive(false);
    }

    /// <summary>
    /// Builds the model of the entry named <paramref name="name"/> below <paramref name="container"/>, shown, as
    /// <see cref="BuildAll"/> would have built it; null when the catalogue has no such entry.
    /// </summary>
    public static SceneObject? BuildNamed(Transform container, SkinModeTable table, string name) =>
        table.FindInfoWithName(name) is { } info ? Build(container, info) : null;

    /// <summary>
    /// Builds the model of one entry below <paramref name="parent"/>, shown, named after the entry. An entry whose
    /// builder is missing gets a plain crate in a colour of its own, so the racer is never invisible.
    /// </summary>
    public static SceneObject Build(Transform parent, SkinModeInfo info)
    {
        // The object takes the entry's name, not its prefab key. Two entries may therefore share
        // one builder and still be told apart by name.
        var model = parent.gameObject.CreateChild(info.name);
        var kit = new Kit(model);
        // The null test has to come first, since TryGetValue throws on a null key.
        if (info.prefab != null && Builders.TryGetValue(info.prefab, out var build))
        {
            build(kit);
        }
        else
        {
            model.World.Log.Warning($"The skin '{info.name}' names no model builder ('{info.prefab}'); it rides a plain crate.");
            Crate(kit, info.name);
        }
        return model;
    }

    // ---- colours -------------------------------------------------------------------------------------------------

    private static readonly Color Steel = new(0.28f, 0.29f, 0.34f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.9f);
    private static readonly Color Ink = new(0.06f, 0.06f, 0.08f);
    private static readonly Color Snow = new(0.97f, 0.97f, 0.99f);
    private static readonly Color Gold = new(1f, 0.76f, 0.18f);

    // ---- the looks ---------------------------------------------------------------------------------------------

    private static void ClassicSled(Kit k)
    {
        var red = new Color(0.9f, 0.12f, 0.12f);
        k.Part("Deck", SkinMeshes.Cube, red, new(0f, 0.34f, 0f), new(1.05f, 0.12f, 1.9f));
        // The deck's top is at 0.34 + 0.06 = 0.40 and the stripe's at 0.405 + 0.01 = 0.415. The
        // 0.015 between them keeps the two faces from lying in one plane and flickering.
        k.Part("Stripe", SkinMeshes.Cube, new Color(1f, 0.88f, 0.2f), new(0f, 0.405f, 0f), new(0.22f, 0.02f, 1.9f));
        k.Part("Back Rest", SkinMeshes.Cube, new Color(0.7f, 0.08f, 0.08f), new(0f, 0.56f, -0.9f), new(1.05f, 0.36f, 0.1f));
        // A tube stands along its own y axis, so 90 degrees about z lays it across the sled, with
        // the 1.15 as its width.
        k.Part("Bumper", SkinMeshes.Tube, Steel, new(0f, 0.4f, 0.98f), new(0.1f, 1.15f, 0.1f), new(0f, 0f, 90f));
        // A collection expression has no type of its own in a foreach, so the cast is needed; as a
        // span of constants it also spares an array per build.
        foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            // Half of the 0.06 height equals the centre's y of 0.03, so the runner's underside
            // lies exactly on y = 0. Change both numbers together.
            k.Part("Runner", SkinMeshes.Cube, Steel, new(x, 0.03f, -0.05f), new(0.08f, 0.06f, 2.0f));
            // A hoop lies flat by default; turning it 90 degrees about z stands it upright, facing
            // sideways.
            k.Part("Runner Curl", SkinMeshes.Hoop, Steel, new(x, 0.2f, 0.95f), new(0.42f, 1.3f, 0.42f), new(0f, 0f, 90f));
            foreach (float z in (ReadOnlySpan<float>)[-0.6f, 0.55f])
                k.Part("Strut", SkinMeshes.Cube, Steel, new(x, 0.17f, z), new(0.07f, 0.26f, 0.07f));
        }
        // The seat's y equals the top of the deck, 0.40.
        k.Seat(new(0f, 0.4f, -0.25f));
        foreach (float x in (ReadOnlySpan<float>)[-0.28f, 0.28f])
        {
            // The pipe is 0.3 long and centred at z = -1.02, so it ends at -1.17. The exhaust sits
            // at -1.18, just clear of the opening, and must move along with the pipe.
            k.Part("Tailpipe", SkinMeshes.Tube, Chrome, new(x, 0.3f, -1.02f), new(0.2f, 0.3f, 0.2f), new(90f, 0f, 0f));
            k.Exhaust(new(x, 0.3f, -1.18f), Flames.Classic, small: true);
        }
    }

    private static void PoolRing(Kit k)
    {
        var lime = new Color(0.45f, 0.92f, 0.12f);
        // Unit ring: tube centre 0.3 out, 0.2 thick; scaled by 1.55 across and 1.2 up.
        k.Part("Ring", SkinMeshes.Ring, lime, new(0f, 0.24f, 0f), new(1.55f, 1.2f, 1.55f));
        for (int i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, so the bands sit on the diagonals, clear of the
            // handles at the sides and the motor at the back.
            float a = MathF.PI * (0.25f + 0.5f * i);
            // 0.465 is the unit ring's tube centre times its scale, 0.3 × 1.55. If the ring's
            // scale changes, this has to follow or the bands slide off the tube.
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.465f;
            // Each band is an ellipsoid slightly larger than the tube's cross-section (0.68 by
            // 0.52 around 0.62 by 0.48) and thin along the ring. The yaw is minus the angle
            // because a positive turn about y carries +x toward -z; this way the band's long x
            // axis points outward.
            k.Part("Band", SkinMeshes.Ball, Snow, radial + new Vector3(0f, 0.24f, 0f), new(0.68f, 0.52f, 0.2f), new(0f, -a * 180f / MathF.PI, 0f));
        }
        foreach (float x in (ReadOnlySpan<float>)[-0.74f, 0.74f])
            k.Part("Handle", SkinMeshes.Hoop, new Color(1f, 0.85f, 0.1f), new(x, 0.42f, 0.05f), new(0.34f, 1.2f, 0.34f), new(0f, 0f, 90f));
        // An outboard motor clamped to the back: the ring's "exhaust".
        k.Part("Motor", SkinMeshes.Cube, Steel, new(0f, 0.36f, -0.86f), new(0.32f, 0.36f, 0.26f));
        k.Part("Motor Cap", SkinMeshes.Ball, new Color(1f, 0.45f, 0.1f), new(0f, 0.56f, -0.86f), new(0.34f, 0.18f, 0.3f));
        k.Seat(new(0f, 0.18f, 0f));
        // The motor's back face is at -0.86 - 0.13 = -0.99, so the flame starts just behind it.
        k.Exhaust(new(0f, 0.3f, -1.0f), Flames.Classic, small: true);
    }

    private static void BananaBoat(Kit k)
    {
        var yellow = new Color(1f, 0.86f, 0.08f);
        var brown = new Color(0.42f, 0.26f, 0.1f);
        // Five egg-shaped segments along an arc that rises toward both ends.
        for (int i = 0; i < 5; i++)
        {
            // t runs from -1 at the tail to 1 at the front in steps of 0.5.
            float t = (i - 2) * 0.5f;
            float z = 1.0f * t, y = 0.3f + 0.3f * t * t;
            // The curve y = 0.3 + 0.3t² over z = t has slope 0.6t, and the segment is pitched to
            // match. It is negated because a positive turn about x dips the +z end. At t = 1 the
            // segment sits at y = 0.6, pitched about -31 degrees, so its front points up; at t = 0
            // it is level and its underside touches y = 0.
            float pitch = -MathF.Atan(0.6f * t) * 180f / MathF.PI;
            // Narrows the segments toward the ends: full width at the middle, 0.75 of it at t =
            // ±1.
            float thin = 1f - 0.25f * MathF.Abs(t);
            k.Part("Segment", SkinMeshes.Ball, yellow, new(0f, y, z), new(0.82f * thin, 0.6f * thin, 1.15f), new(pitch, 0f, 0f));
        }
        // A positive turn about x leans the cone's point forward, a negative one backward, so the
        // stem and the tip continue the two ends of the arc.
        k.Part("Stem", SkinMeshes.Cone, new Color(0.45f, 0.62f, 0.12f), new(0f, 0.74f, 1.18f), new(0.22f, 0.34f, 0.22f), new(50f, 0f, 0f));
        k.Part("Tip", SkinMeshes.Cone, brown, new(0f, 0.72f, -1.16f), new(0.2f, 0.26f, 0.2f), new(-50f, 0f, 0f));
        k.Part("Grip", SkinMeshes.Hoop, new Color(0.9f, 0.15f, 0.2f), new(0f, 0.7f, 0.45f), new(0.4f, 1.2f, 0.4f), new(90f, 0f, 0f));
        k.Seat(new(0f, 0.6f, -0.1f));
        k.Exhaust(new(0f, 0.4f, -1.22f), Flames.Classic, small: false);
    }

    private static void TurboRocket(Kit k)
    {
        var purple = new Color(0.58f, 0.2f, 0.9f);
        var orange = new Color(1f, 0.48f, 0.08f);
        // Laid along z, the body spans -0.9 to 0.7. The nose, 0.7 long and centred at 1.05, begins
        // exactly where it ends, so a change to the body's length or position has to be carried
        // over to the nose.
        k.Part("Body", SkinMeshes.Tube, purple, new(0f, 0.42f, -0.1f), new(0.72f, 1.6f, 0.72f), new(90f, 0f, 0f));
        k.Part("Nose", SkinMeshes.Cone, Snow, new(0f, 0.42f, 1.05f), new(0.72f, 0.7f, 0.72f), new(90f, 0f, 0f));
        k.Part("Band", SkinMeshes.Hoop, Chrome, new(0f, 0.42f, 0.45f), new(0.8f, 1.2f, 0.8f), new(90f, 0f, 0f));
        k.Part("Window", SkinMeshes.Ball, new Color(0.45f, 0.9f, 1f), new(0f, 0.7f, 0.3f), new(0.26f, 0.2f, 0.3f));
        // The turn of side × -90 about z points each cone outward: for side = 1 its tip swings
        // from +y to +x.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            k.Part("Side Fin", SkinMeshes.Cone, orange, new(side * 0.5f, 0.38f, -0.62f), new(0.06f, 0.7f, 0.55f), new(0f, 0f, side * -90f));
        k.Part("Top Fin", SkinMeshes.Cone, orange, new(0f, 0.88f, -0.66f), new(0.06f, 0.6f, 0.55f));
        k.Part("Nozzle", SkinMeshes.Tube, Steel, new(0f, 0.42f, -0.98f), new(0.52f, 0.2f, 0.52f), new(90f, 0f, 0f));
        foreach (float x in (ReadOnlySpan<float>)[-0.24f, 0.24f])
            k.Part("Skid", SkinMeshes.Cube, Steel, new(x, 0.05f, -0.1f), new(0.07f, 0.1f, 1.5f));
        k.Seat(new(0f, 0.78f, -0.25f));
        // The nozzle ends at -0.98 - 0.1 = -1.08, so the flame starts 0.02 behind it.
        k.Exhaust(new(0f, 0.42f, -1.1f), Flames.Rocket, small: false);
    }

    private static void SurfBoard(Kit k)
    {
        var pink = new Color(1f, 0.28f, 0.64f);
        var lime = new Color(0.55f, 1f, 0.2f);
        k.Part("Board", SkinMeshes.Ball, pink, new(0f, 0.07f, 0f), new(1.05f, 0.13f, 2.45f));
        // Slightly thicker and higher than the board, the stripe tops out at 0.1435 against 0.135.
        // Its underside, at 0.0085, stays inside the board, so the stripe shows on top only.
        k.Part("Stripe", SkinMeshes.Ball, Snow, new(0f, 0.076f, 0f), new(0.2f, 0.135f, 2.3f));
        k.Part("Nose", SkinMeshes.Ball, lime, new(0f, 0.07f, 1.0f), new(0.34f, 0.135f, 0.42f));
        k.Part("Kicker", SkinMeshes.Cone, lime, new(0f, 0.3f, -0.95f), new(0.06f, 0.36f, 0.34f), new(-20f, 0f, 0f));
        foreach (float x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
        {
            k.Part("Jet Pod", SkinMeshes.Tube, Chrome, new(x, 0.2f, -0.88f), new(0.22f, 0.42f, 0.22f), new(90f, 0f, 0f));
            // The pod ends at -0.88 - 0.21 = -1.09, just ahead of this exhaust.
            k.Exhaust(new(x, 0.2f, -1.12f), Flames.Cool, small: true);
        }
        k.Seat(new(0f, 0.14f, -0.15f));
    }

    private static void GreatShark(Kit k)
    {
        var blue = new Color(0.26f, 0.48f, 0.78f);
        k.Part("Body", SkinMeshes.Ball, blue, new(0f, 0.42f, 0f), new(0.92f, 0.68f, 2.2f));
        // The belly is mostly buried in the body and shows only low down, where it is the wider of
        // the two: its underside is at 0.07, the body's at 0.08. Raising or shrinking it a little
        // would hide it.
        k.Part("Belly", SkinMeshes.Ball, Snow, new(0f, 0.3f, 0.08f), new(0.82f, 0.46f, 1.96f));
        k.Part("Dorsal Fin", SkinMeshes.Cone, blue, new(0f, 0.92f, -0.35f), new(0.08f, 0.62f, 0.5f), new(-22f, 0f, 0f));
        k.Part("Tail Up", SkinMeshes.Cone, blue, new(0f, 0.68f, -1.18f), new(0.07f, 0.6f, 0.34f), new(-50f, 0f, 0f));
        // -50 degrees leans the upper lobe up and back; -130 turns this one down and back, which
        // together make the fork of the tail.
        k.Part("Tail Down", SkinMeshes.Cone, blue, new(0f, 0.3f, -1.15f), new(0.07f, 0.4f, 0.28f), new(-130f, 0f, 0f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // 105 degrees is 15 past level, so both side fins droop at the tips.
            k.Part("Side Fin", SkinMeshes.Cone, blue, new(side * 0.55f, 0.28f, 0.3f), new(0.06f, 0.5f, 0.36f), new(0f, side * 25f, side * -105f));
            k.Part("Eye", SkinMeshes.Ball, Ink, new(side * 0.3f, 0.52f, 0.88f), new(0.11f, 0.11f, 0.11f));
        }
        k.Part("Mouth", SkinMeshes.Ball, new Color(0.85f, 0.25f, 0.35f), new(0f, 0.3f, 0.96f), new(0.42f, 0.06f, 0.2f));
        k.Seat(new(0f, 0.74f, 0.25f));
        foreach (float x in (ReadOnlySpan<float>)[-0.26f, 0.26f]) k.Exhaust(new(x, 0.36f, -0.98f), Flames.Cool, small: true);
    }

    private static void RubberDuck(Kit k)
    {
        var yellow = new Color(1f, 0.85f, 0.1f);
        var orange = new Color(1f, 0.45f, 0.05f);
        k.Part("Body", SkinMeshes.Ball, yellow, new(0f, 0.38f, -0.05f), new(1.1f, 0.76f, 1.7f));
        k.Part("Tail", SkinMeshes.Ball, yellow, new(0f, 0.62f, -0.8f), new(0.46f, 0.36f, 0.5f), new(35f, 0f, 0f));
        k.Part("Head", SkinMeshes.Ball, yellow, new(0f, 1.0f, 0.72f), new(0.72f, 0.7f, 0.72f));
        k.Part("Beak", SkinMeshes.Ball, orange, new(0f, 0.94f, 1.12f), new(0.44f, 0.14f, 0.36f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            k.Part("Wing", SkinMeshes.Ball, new Color(0.98f, 0.74f, 0.05f), new(side * 0.54f, 0.46f, -0.1f), new(0.18f, 0.36f, 0.76f));
            k.Part("Eye", SkinMeshes.Ball, Ink, new(side * 0.2f, 1.12f, 1.02f), new(0.11f, 0.12f, 0.1f));
        }
        // Just inside the body's top at 0.76, and behind the head, whose back is at z = 0.72 -
        // 0.36 = 0.36.
        k.Seat(new(0f, 0.74f, -0.22f));
        k.Exhaust(new(0f, 0.34f, -0.92f), Flames.Classic, small: false);
    }

    private static void BubbleBath(Kit k)
    {
        var water = new Color(0.35f, 0.72f, 1f);
        // A stadium of two upright cylinders and a box: rounded ends, 1.2 wide, 2 long.
        foreach (float z in (ReadOnlySpan<float>)[-0.4f, 0.4f])
        {
            // The cylinders have radius 0.6 about z = ±0.4, so the tub ends at ±1.0. The middle
            // box is 0.8 long to reach from one axis to the other, and 1.2 wide to meet them
            // flush.
            k.Part("Tub End", SkinMeshes.Tube, Snow, new(0f, 0.45f, z), new(1.2f, 0.55f, 1.2f));
            // The tub is solid and its top is at 0.725, so the water is a thin disc reaching 0.74.
            // All its pieces share one height and look like a single surface.
            k.Part("Water", SkinMeshes.Tube, water, new(0f, 0.73f, z), new(1.0f, 0.02f, 1.0f));
        }
        k.Part("Tub Middle", SkinMeshes.Cube, Snow, new(0f, 0.45f, 0f), new(1.2f, 0.55f, 0.8f));
        k.Part("Water", SkinMeshes.Cube, water, new(0f, 0.73f, 0f), new(1.0f, 0.02f, 0.8f));
        // Each foot is 0.24 high about y = 0.12, so it reaches the ground and overlaps the tub,
        // whose underside is at 0.175.
        foreach (float x in (ReadOnlySpan<float>)[-0.42f, 0.42f])
            foreach (float z in (ReadOnlySpan<float>)[-0.72f, 0.72f])
                k.Part("Foot", SkinMeshes.Ball, Gold, new(x, 0.12f, z), new(0.2f, 0.24f, 0.2f));
        // X, Y and Z are the position and W the width. The height is 0.8 of the width, so the
        // first bubble is 0.34 across and 0.272 high.
        ReadOnlySpan<Vector4> bubbles =
        [
            new(-0.28f, 0.78f, 0.6f, 0.34f), new(0.2f, 0.8f, 0.72f, 0.3f), new(0.05f, 0.86f, 0.5f, 0.24f),
            new(0.3f, 0.77f, -0.62f, 0.3f), new(-0.24f, 0.79f, -0.7f, 0.26f), new(-0.36f, 0.76f, 0.1f, 0.2f),
        ];
        foreach (var b in bubbles) k.Part("Bubble", SkinMeshes.Ball, new Color(0.9f, 0.97f, 1f), new(b.X, b.Y, b.Z), new(b.W, b.W * 0.8f, b.W));
        k.Part("Tap", SkinMeshes.Tube, Gold, new(0f, 0.86f, 0.92f), new(0.08f, 0.3f, 0.08f));
        k.Part("Spout", SkinMeshes.Tube, Gold, new(0f, 0.98f, 0.84f), new(0.07f, 0.22f, 0.07f), new(90f, 0f, 0f));
        k.Part("Tailpipe", SkinMeshes.Tube, Gold, new(0f, 0.35f, -1.02f), new(0.22f, 0.2f, 0.22f), new(90f, 0f, 0f));
        k.Seat(new(0f, 0.6f, -0.15f));
        k.Exhaust(new(0f, 0.35f, -1.14f), Flames.Cool, small: true);
    }

    private static void TeaCup(Kit k)
    {
        var teal = new Color(0.1f, 0.74f, 0.74f);
        k.Part("Saucer", SkinMeshes.Tube, new Color(1f, 0.95f, 0.84f), new(0f, 0.04f, 0f), new(1.5f, 0.08f, 1.5f));
        k.Part("Saucer Rim", SkinMeshes.Hoop, Gold, new(0f, 0.08f, 0f), new(1.52f, 0.6f, 1.52f));
        k.Part("Cup Bottom", SkinMeshes.Ball, teal, new(0f, 0.34f, 0f), new(1.0f, 0.5f, 1.0f));
        k.Part("Cup", SkinMeshes.Tube, teal, new(0f, 0.52f, 0f), new(1.1f, 0.36f, 1.1f));
        // The cup is a solid cylinder whose top is at 0.70. The tea disc reaches 0.715, so it
        // shows above that top instead of being hidden inside.
        k.Part("Tea", SkinMeshes.Tube, new Color(0.55f, 0.3f, 0.12f), new(0f, 0.705f, 0f), new(0.96f, 0.02f, 0.96f));
        k.Part("Rim", SkinMeshes.Hoop, Gold, new(0f, 0.7f, 0f), new(1.12f, 0.7f, 1.12f));
        // Turned about x, the hoop stands upright beside the cup; its inner side runs into the cup
        // wall at x = 0.55, so no gap shows.
        k.Part("Handle", SkinMeshes.Hoop, teal, new(0.62f, 0.48f, 0f), new(0.42f, 1.6f, 0.42f), new(90f, 0f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // Five dots 72 degrees apart, the first at 90. The 0.55 below is the cup's radius, so
            // each dot is centred on the wall and half of it stands out.
            float a = MathF.PI * (0.5f + 0.4f * i);
            var at = new Vector3(MathF.Cos(a) * 0.55f, 0.5f, MathF.Sin(a) * 0.55f);
            k.Part("Dot", SkinMeshes.Ball, new Color(1f, 0.45f, 0.62f), at, new(0.18f, 0.18f, 0.18f));
        }
        k.Seat(new(0f, 0.5f, -0.05f));
        k.Exhaust(new(0f, 0.2f, -0.8f), Flames.Classic, small: true);
    }

    private static void HotDog(Kit k)
    {
        var bun = new Color(0.92f, 0.62f, 0.3f);
        foreach (float x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
            k.Part("Bun", SkinMeshes.Ball, bun, new(x, 0.26f, 0f), new(0.5f, 0.46f, 2.1f));
        k.Part("Sausage", SkinMeshes.Ball, new Color(0.82f, 0.22f, 0.12f), new(0f, 0.44f, 0f), new(0.44f, 0.44f, 2.4f));
        // The strips run from z = -0.9 to 0.9 in steps of 0.3. The square root needs |z| to stay
        // within the sausage's half length of 1.2; beyond it the result is NaN. At z = 0 the top
        // is 0.66, at ±0.9 about 0.585.
        for (int i = 0; i < 7; i++)
        {
            float z = -0.9f + 0.3f * i;
            // Follows the sausage's top down toward its ends.
            float top = 0.44f + 0.22f * MathF.Sqrt(1f - (z / 1.2f) * (z / 1.2f));
            // Alternating yaw turns the separate strips into a zigzag.
            k.Part("Mustard", SkinMeshes.Cube, new Color(1f, 0.9f, 0.05f), new(0f, top, z), new(0.38f, 0.04f, 0.07f), new(0f, i % 2 == 0 ? 35f : -35f, 0f));
        }
        k.Seat(new(0f, 0.64f, -0.2f));
        k.Exhaust(new(0f, 0.4f, -1.22f), Flames.Classic, small: false);
    }

    private static void Watermelon(Kit k)
    {
        var rind = new Color(0.1f, 0.5f, 0.18f);
        // Rind, pith and flesh are nested ellipsoids with tops at 0.64, 0.70 and 0.74, so each
        // layer shows above the last. Their order of height has to be kept.
        k.Part("Rind", SkinMeshes.Ball, rind, new(0f, 0.32f, 0f), new(1.2f, 0.64f, 2.2f));
        k.Part("Pith", SkinMeshes.Ball, new Color(0.82f, 0.96f, 0.6f), new(0f, 0.5f, 0f), new(1.1f, 0.4f, 2.05f));
        k.Part("Flesh", SkinMeshes.Ball, new Color(1f, 0.22f, 0.3f), new(0f, 0.56f, 0f), new(1.0f, 0.36f, 1.92f));
        ReadOnlySpan<Vector2> seeds = [new(-0.25f, 0.55f), new(0.22f, 0.62f), new(-0.3f, -0.5f), new(0.28f, -0.6f), new(0f, 0.78f), new(0.05f, -0.78f)];
        // X is across and Y is along z. The height solves the flesh's ellipsoid, with half sizes
        // 0.5, 0.18 and 0.96: the seed at (0, 0.78) gets about 0.665. The Max keeps a seed placed
        // outside the outline from producing NaN; it would land at 0.56.
        foreach (var s in seeds)
        {
            // On the flesh's curved top, not floating above its ends.
            float top = 0.56f + 0.18f * MathF.Sqrt(MathF.Max(0f, 1f - (s.X / 0.5f) * (s.X / 0.5f) - (s.Y / 0.96f) * (s.Y / 0.96f)));
            k.Part("Seed", SkinMeshes.Ball, Ink, new(s.X, top - 0.005f, s.Y), new(0.07f, 0.04f, 0.12f));
        }
        k.Seat(new(0f, 0.7f, -0.05f));
        k.Exhaust(new(0f, 0.32f, -1.12f), Flames.Classic, small: false);
    }

    private static void FlyingSaucer(Kit k)
    {
        k.Part("Stand", SkinMeshes.Tube, Steel, new(0f, 0.15f, 0f), new(0.6f, 0.3f, 0.6f));
        k.Part("Disc", SkinMeshes.Ball, Chrome, new(0f, 0.42f, 0f), new(1.7f, 0.3f, 1.9f));
        k.Part("Rim", SkinMeshes.Hoop, new Color(0.92f, 0.2f, 0.82f), new(0f, 0.42f, 0f), new(1.8f, 1.3f, 2.0f));
        k.Part("Dome", SkinMeshes.Ball, new Color(0.5f, 0.95f, 1f), new(0f, 0.56f, 0f), new(0.92f, 0.36f, 0.92f));
        ReadOnlySpan<Color> lights = [new(1f, 0.95f, 0.2f), new(0.3f, 1f, 0.4f), new(1f, 0.35f, 0.75f)];
        for (int i = 0; i < 9; i++)
        {
            // Nine lights 40 degrees apart on an ellipse just inside the disc's edge. Nine is a
            // multiple of the three colours, so the pattern closes without two equal neighbours;
            // another count should keep that.
            float a = 2f * MathF.PI * i / 9f;
            var at = new Vector3(MathF.Cos(a) * 0.78f, 0.5f, MathF.Sin(a) * 0.88f);
            k.Part("Light", SkinMeshes.Ball, lights[i % 3], at, new(0.13f, 0.1f, 0.13f), glow: true);
        }
        k.Part("Antenna", SkinMeshes.Tube, Steel, new(0f, 0.82f, -0.55f), new(0.03f, 0.5f, 0.03f), new(-20f, 0f, 0f));
        // Sits at the upper end of the antenna: half its length of 0.5, leaned back 20 degrees
        // from (0.82, -0.55), gives about (1.055, -0.636). Move the two together.
        k.Part("Antenna Tip", SkinMeshes.Ball, new Color(1f, 0.2f, 0.2f), new(0f, 1.06f, -0.64f), new(0.1f, 0.1f, 0.1f), glow: true);
        k.Seat(new(0f, 0.62f, 0.05f));
        foreach (float x in (ReadOnlySpan<float>)[-0.36f, 0.36f]) k.Exhaust(new(x, 0.4f, -0.9f), Flames.Plasma, small: true);
    }

    private static void LittleDragon(Kit k)
    {
        var green = new Color(0.12f, 0.68f, 0.32f);
        var belly = new Color(1f, 0.9f, 0.55f);
        var wing = new Color(0.56f, 0.26f, 0.88f);
        k.Part("Body", SkinMeshes.Ball, green, new(0f, 0.46f, 0f), new(0.82f, 0.72f, 1.7f));
        k.Part("Belly", SkinMeshes.Ball, belly, new(0f, 0.36f, 0.06f), new(0.64f, 0.52f, 1.5f));
        k.Part("Neck", SkinMeshes.Ball, green, new(0f, 0.78f, 0.78f), new(0.42f, 0.6f, 0.42f), new(30f, 0f, 0f));
        k.Part("Head", SkinMeshes.Ball, green, new(0f, 1.02f, 1.0f), new(0.54f, 0.46f, 0.62f));
        k.Part("Snout", SkinMeshes.Ball, green, new(0f, 0.96f, 1.3f), new(0.38f, 0.28f, 0.4f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            k.Part("Horn", SkinMeshes.Cone, Gold, new(side * 0.16f, 1.3f, 0.9f), new(0.1f, 0.3f, 0.1f), new(-35f, 0f, 0f));
            k.Part("Eye", SkinMeshes.Ball, Ink, new(side * 0.2f, 1.1f, 1.22f), new(0.09f, 0.1f, 0.09f));
            // The cone is flattened along z into a sheet, and 60 degrees about z spreads it
            // outward while its tip still points up.
            k.Part("Wing", SkinMeshes.Cone, wing, new(side * 0.58f, 0.92f, -0.12f), new(0.72f, 0.56f, 0.05f), new(0f, 0f, side * -60f));
            foreach (float z in (ReadOnlySpan<float>)[-0.45f, 0.4f])
                k.Part("Foot", SkinMeshes.Ball, green, new(side * 0.28f, 0.11f, z), new(0.24f, 0.22f, 0.3f));
        }
        k.Part("Tail", SkinMeshes.Cone, green, new(0f, 0.4f, -1.1f), new(0.34f, 0.8f, 0.26f), new(-100f, 0f, 0f));
        // Continues the tail, which is tipped 10 degrees below level: its far end works out to
        // about y = 0.33, z = -1.49, where this piece is centred.
        k.Part("Tail Tip", SkinMeshes.Cone, Gold, new(0f, 0.33f, -1.5f), new(0.26f, 0.22f, 0.06f), new(-100f, 0f, 0f));
        // The height falls with the back: 0.737 at z = -0.35 and 0.688 at -0.62.
        foreach (float z in (ReadOnlySpan<float>)[-0.35f, -0.62f])
            k.Part("Spike", SkinMeshes.Cone, Gold, new(0f, 0.8f + z * 0.18f, z), new(0.1f, 0.22f, 0.14f), new(-25f, 0f, 0f));
        k.Seat(new(0f, 0.8f, 0.1f));
        foreach (float x in (ReadOnlySpan<float>)[-0.26f, 0.26f]) k.Exhaust(new(x, 0.42f, -0.86f), Flames.Dragon, small: true);
    }

    private static void GoldenSleigh(Kit k)
    {
        var velvet = new Color(0.78f, 0.08f, 0.16f);
        k.Part("Body", SkinMeshes.Cube, Gold, new(0f, 0.52f, -0.15f), new(1.1f, 0.44f, 1.55f));
        k.Part("Prow", SkinMeshes.Cube, Gold, new(0f, 0.78f, 0.72f), new(1.1f, 0.62f, 0.12f), new(28f, 0f, 0f));
        // Scale applies along the mesh's own axes before the turn, so the 9 is the hoop's
        // thickness, which the turn about z lays across the sleigh. That makes a wide roll of a
        // thin hoop.
        k.Part("Prow Scroll", SkinMeshes.Hoop, Gold, new(0f, 1.06f, 0.86f), new(0.42f, 9f, 0.42f), new(0f, 0f, 90f));
        k.Part("Cushion", SkinMeshes.Cube, velvet, new(0f, 0.8f, -0.3f), new(0.96f, 0.12f, 0.9f));
        k.Part("Back Rest", SkinMeshes.Cube, velvet, new(0f, 1.0f, -0.82f), new(0.96f, 0.5f, 0.12f));
        k.Part("Trim", SkinMeshes.Cube, Snow, new(0f, 0.75f, -0.15f), new(1.14f, 0.05f, 1.6f));
        foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            k.Part("Runner", SkinMeshes.Cube, velvet, new(x, 0.03f, -0.05f), new(0.08f, 0.06f, 2.1f));
            k.Part("Runner Curl", SkinMeshes.Hoop, velvet, new(x, 0.26f, 1.0f), new(0.52f, 1.3f, 0.52f), new(0f, 0f, 90f));
            foreach (float z in (ReadOnlySpan<float>)[-0.7f, 0.4f])
                k.Part("Strut", SkinMeshes.Cube, Gold, new(x, 0.17f, z), new(0.07f, 0.26f, 0.07f));
        }
        // The top of the cushion: 0.8 + 0.06.
        k.Seat(new(0f, 0.86f, -0.3f));
        foreach (float x in (ReadOnlySpan<float>)[-0.34f, 0.34f])
        {
            k.Part("Tailpipe", SkinMeshes.Tube, Chrome, new(x, 0.44f, -0.96f), new(0.2f, 0.24f, 0.2f), new(90f, 0f, 0f));
            k.Exhaust(new(x, 0.44f, -1.1f), Flames.Classic, small: true);
        }
    }

    /// <summary>The stand-in for an entry whose builder is missing: a crate in a colour drawn from its name.</summary>
    private static void Crate(Kit k, string name)
    {
        // An FNV-1a style hash over the name's characters. string.GetHashCode would not do, as
        // .NET may seed it anew in each process and the colour would change between runs. The
        // multiplication relies on uint wrap-around.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 360f;
        var color = FromHue(hue);
        k.Part("Crate", SkinMeshes.Cube, color, new(0f, 0.3f, 0f), new(1.1f, 0.5f, 2.0f));
        k.Seat(new(0f, 0.55f, -0.1f));
        k.Exhaust(new(0f, 0.3f, -1.1f), Flames.Classic, small: true);
    }

    /// <summary>
    /// Expects a hue from 0 up to but not including 1, which the remainder by 360 ensures. The
    /// whole part of hue × 6 picks one of six sectors, and x rises in even sectors and falls in odd
    /// ones. For 0.25, h = 1.5 and x = 0.5, so sector 1 gives (0.5, 1, 0.1).
    /// </summary>
    private static Color FromHue(float hue)
    {
        float h = hue * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        return (int)h switch
        {
            0 => new(1f, x, 0.1f),
            1 => new(x, 1f, 0.1f),
            2 => new(0.1f, 1f, x),
            3 => new(0.1f, x, 1f),
            4 => new(x, 0.1f, 1f),
            _ => new(1f, 0.1f, x),
        };
    }

    // ---- assembly ------------------------------------------------------------------------------------------------

    /// <summary>Adds parts, the seat and exhausts to one model.</summary>
    private sealed class Kit(SceneObject model)
    {
        /// <summary>
        /// Counts this model's exhausts so that each gets its own name: "Fire", then "Fire 2".
        /// </summary>
        private int _exhausts;

        /// <summary>
        /// Size is measured along the mesh's own axes, before the turn: a tube's length is the y
        /// value even when it is laid flat. Euler angles are in degrees. Names may repeat within a
        /// model, as with left and right parts, so they do not identify a single part.
        /// </summary>
        public void Part(string name, Mesh mesh, Color color, Vector3 at, Vector3 size, Vector3 euler = default, bool glow = false)
        {
            var part = model.CreateChild(name);
            part.transform.localPosition = at;
            part.transform.localRotation = EulerAngles.ToQuaternion(euler);
            part.transform.localScale = size;
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            // Each part gets a material of its own, so recolouring one leaves the others alone. A
            // glowing part is unlit and shows its full colour in shadow too.
            renderer.sharedMaterial = new Material(color) { unlit = glow };
            // Only some meshes have a simpler far version; the rest keep their one mesh at every
            // distance. The switching distance is worked out from the part's size.
            if (SkinMeshes.FarVersionOf(mesh) is { } far)
            {
                renderer.farMesh = far;
                renderer.farDistance = SkinMeshes.FarDistanceFor(size);
            }
        }

        /// <summary>
        /// A bare marker with a position and no renderer. Each builder calls this once; a second
        /// call would add another child of the same name and make a lookup by name ambiguous.
        /// </summary>
        public void Seat(Vector3 at) => model.CreateChild(SeatName).transform.localPosition = at;

        /// <summary>
        /// An exhaust at <paramref name="at"/> blowing backward: a glow disc (shown while a flame burns) and one child
        /// per flame of the set, of which the activator shows one at a time.
        /// </summary>
        public void Exhaust(Vector3 at, FlameStyle[] flames, bool small)
        {
            _exhausts++;
            var fire = model.CreateChild(_exhausts == 1 ? "Fire" : "Fire " + _exhausts);
            fire.transform.localPosition = at;
            // The flames leave along their local +z, so the exhaust looks backward.
            fire.transform.localRotation = EulerAngles.ToQuaternion(new Vector3(0f, 180f, 0f));
            var glow = fire.AddComponent<MeshRenderer>();
            glow.mesh = small ? SkinMeshes.SmallGlow : SkinMeshes.LargeGlow;
            glow.sharedMaterial = new Material(new Color(1f, 0.62f, 0.22f)) { unlit = true };
            // The disc stands for light, so it must not throw a shadow on the slide.
            glow.castShadows = false;
            // Off from the start, as the activator leaves it before its first frame.
            glow.enabled = false;
            fire.AddComponent<RandomParticleActivator>();
            // A large exhaust makes its flames 1.5 times as fast, big and wide at the root; how
            // long the particles live does not change.
            float scale = small ? 1f : 1.5f;
            foreach (var style in flames)
            {
                var flame = fire.CreateChild(style.Name);
                style.Configure(flame.AddComponent<ParticleSystem>(), scale);
                // Every flame starts inactive, so none burns until it is switched on.
                flame.SetActive(false);
            }
        }
    }

    /// <summary>One flame look: colours from the hot core to the fading tip, and how long and fast it burns.</summary>
    private sealed record FlameStyle(string Name, Color Core, Color Body, Color Tip, float Length)
    {
        /// <summary>
        /// Length stretches only the particles' lifetime, while scale affects speed, size and cone
        /// radius. A flame reaches roughly speed × lifetime: at most 4 × 0.3 = 1.2 units for Length
        /// 1 on a small exhaust, 1.8 on a large one.
        /// </summary>
        public void Configure(ParticleSystem ps, float scale)
        {
            ps.playOnAwake = false;
            ps.loop = true;
            ps.duration = 1f;
            // In local space the particles move with the racer; in world space a fast sled would
            // leave its flame behind.
            ps.simulationSpace = ParticleSimulationSpace.Local;
            // The longest-lived style, at 1.2 × 0.3 = 0.36 s, keeps about 70 × 0.36 = 25 particles
            // alive, so the cap does not cut the flame. Check it again when raising the rate or a
            // Length.
            ps.maxParticles = 48;
            ps.rateOverTime = 70f;
            ps.startLifetime = new MinMaxFloat(0.16f * Length, 0.3f * Length);
            ps.startSpeed = new MinMaxFloat(2.6f * scale, 4f * scale);
            ps.startSize = new MinMaxFloat(0.22f * scale, 0.36f * scale);
            ps.startColor = Color.White;
            // Negative gravity lets the flame curl upward a little.
            ps.gravityModifier = -0.25f;
            ps.shape.shapeType = ParticleShapeType.Cone;
            ps.shape.angle = 9f;
            ps.shape.radius = 0.07f * scale;
            ps.sizeOverLifetime = new FloatCurve((0f, 0.8f), (0.25f, 1f), (1f, 0.15f));
            // The tip's alpha goes to zero, so particles fade out instead of vanishing at the end
            // of their life.
            ps.colorOverLifetime = new ColorGradient((0f, Core), (0.35f, Body), (1f, Tip.WithAlpha(0f)));
            ps.blendMode = ParticleBlendMode.Additive;
        }
    }

    private static class Flames
    {
        private static readonly FlameStyle Orange = new("Flame Orange", new(1f, 0.95f, 0.7f), new(1f, 0.55f, 0.1f), new(0.8f, 0.15f, 0.05f), 1f);
        private static readonly FlameStyle Yellow = new("Flame Yellow", new(1f, 1f, 0.85f), new(1f, 0.85f, 0.2f), new(1f, 0.45f, 0.05f), 0.9f);
        private static readonly FlameStyle Blue = new("Flame Blue", new(0.85f, 0.95f, 1f), new(0.3f, 0.6f, 1f), new(0.15f, 0.2f, 0.9f), 0.8f);
        private static readonly FlameStyle Green = new("Flame Green", new(0.9f, 1f, 0.9f), new(0.35f, 1f, 0.4f), new(0.05f, 0.6f, 0.3f), 0.9f);
        private static readonly FlameStyle Pink = new("Flame Pink", new(1f, 0.9f, 1f), new(1f, 0.35f, 0.85f), new(0.6f, 0.1f, 0.9f), 0.9f);
        private static readonly FlameStyle Red = new("Flame Red", new(1f, 0.85f, 0.6f), new(1f, 0.3f, 0.08f), new(0.6f, 0.05f, 0.05f), 1.2f);

        /// <summary>
        /// Static fields are initialised in the order they are written, so the sets have to stay
        /// below the styles; above them they would be filled with nulls. Exhausts share these
        /// arrays, so treat them as read-only.
        /// </summary>
        public static readonly FlameStyle[] Classic = [Orange, Yellow, Blue];
        /// <summary>
        /// The same three styles as Classic; only the order of the flame children under the exhaust
        /// differs.
        /// </summary>
        public static readonly FlameStyle[] Rocket = [Orange, Blue, Yellow];
        public static readonly FlameStyle[] Cool = [Blue, Orange, Green];
        public static readonly FlameStyle[] Plasma = [Blue, Green, Pink];
        public static readonly FlameStyle[] Dragon = [Red, Orange, Yellow];
    }
}
