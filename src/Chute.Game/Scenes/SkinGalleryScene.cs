using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;
using Chute.Game.Content.Skins;

namespace Chute.Game.Scenes;

/// <summary>
/// A look at every skin of the catalogue side by side: the models in two rows on a platform, each with a rider on its
/// seat and its name above it, seen from behind and above as the race camera sees them. The flames light up after the
/// first frame, so the exhausts can be checked too.
/// </summary>
public static class SkinGalleryScene
{
    public const string Name = "SkinGallery";

    public const int PerRow = 7;
    public const float Spacing = 2.4f;
    public const float RowGap = 4.2f;

    public static void Build(World world)
    {
        var rs = world.RenderSettings;
        rs.skyTop = new Color(0.28f, 0.5f, 0.9f);
        rs.skyHorizon = new Color(0.85f, 0.92f, 1f);
        rs.ambientLight = new Color(0.55f, 0.57f, 0.64f);
        rs.fog = false;
        rs.RefreshEnvironment();

        var table = SkinCatalogue.Default;
        int rows = Math.Max(1, (table.Count + PerRow - 1) / PerRow);

        var camera = world.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0f, 6.6f, -10.2f);
        camera.transform.LookAt(new Vector3(0f, 0.4f, RowGap * (rows - 1) * 0.5f + 0.3f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 200f;

        var sun = world.CreateObject("Directional Light");
        sun.transform.rotation = EulerAngles.ToQuaternion(new Vector3(50f, -30f, 0f));
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 0.9f;

        var platform = world.CreateObject("Platform");
        platform.transform.position = new Vector3(0f, -0.1f, RowGap * (rows - 1) * 0.5f);
        platform.AddComponent<MeshRenderer>().mesh =
            MeshBuilder.Box(new Vector3(PerRow * Spacing + 2f, 0.2f, rows * RowGap + 1f), new Color(0.86f, 0.86f, 0.9f));

        var gallery = world.CreateObject("Skins");
        for (int i = 0; i < table.Count; i++)
        {
            var info = table.GeSkinInfoAtIndex(i);
            int row = i / PerRow, col = i % PerRow;
            int inRow = Math.Min(PerRow, table.Count - row * PerRow);
            var model = SkinModels.Build(gallery.transform, info);
            model.transform.position = new Vector3((col - (inRow - 1) * 0.5f) * Spacing, 0f, row * RowGap);

            var seat = model.transform.Find(SkinModels.SeatName);
            if (seat != null) RiderFigure.Build(world, seat, RiderColor(i), new Color(1f, 0.82f, 0.66f));

            var label = model.CreateChild("Label").AddComponent<TextLabel3D>();
            label.text = $"{i}  {info.name}";
            label.characterSize = 0.24f;
            label.offset = new Vector3(0f, 2.1f, 0f);
            label.anchor = TextAnchor3D.Bottom;
            label.color = Color.Black;
        }

        world.CreateObject("Gallery Director").AddComponent<SkinGalleryDirector>();
    }

    private static Color RiderColor(int i) => (i % 3) switch
    {
        0 => new Color(0.2f, 0.3f, 0.85f),
        1 => new Color(0.95f, 0.95f, 0.95f),
        _ => new Color(0.15f, 0.15f, 0.2f),
    };
}

/// <summary>Lights every exhaust of the gallery once the activators have gathered their flames.</summary>
public sealed class SkinGalleryDirector : Component
{
    private bool _lit;

    protected override void Update()
    {
        if (_lit) return;
        _lit = true;
        foreach (var fire in World.FindObjectsOfType<RandomParticleActivator>()) fire.PlayRandomParticle();
    }
}
