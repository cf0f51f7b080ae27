using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Engine.UI.Sprites;
using Chute.Game.Content.Skins;

namespace Chute.Game.Shop;

/// <summary>
/// The shop's entry pictures: every skin's model posed in a grid on a stage out of the preview's sight, filmed once
/// into one texture, each entry showing its own cell of it. There are no picture files; the catalogue's
/// <c>buttonTexture</c> keys name the cells.
/// </summary>
public sealed class SkinPictures : Component
{
    public const int Columns = 4;
    public const int CellPixels = 200;

    /// <summary>Distance between two posed models, in world units (the longest model is about 2.5).</summary>
    private const float Cell = 2.8f;

    private const float FieldOfView = 14f;

    /// <summary>Frames the camera films before it stops; the picture is kept by the renderer while it is shown.</summary>
    public int framesToFilm = 3;

    public RenderTexture? texture;
    public Camera? filmingCamera;

    private readonly Dictionary<string, Rect> _cells = new(StringComparer.Ordinal);

    /// <summary>
    /// Poses the models of every catalogue entry that has a picture key on a stage at <paramref name="origin"/> and
    /// points a camera at them.
    /// </summary>
    public static SkinPictures Build(World world, SkinModeTable table, Vector3 origin, Color background)
    {
        var stage = world.CreateObject("Skin Pictures");
        stage.transform.position = origin;
        var pictures = stage.AddComponent<SkinPictures>();

        // One cell per picture key; entries that share a key share the picture.
        var posed = new List<SkinModeInfo>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.Count; i++)
        {
            var info = table.GeSkinInfoAtIndex(i);
            if (info.buttonTexture != null && keys.Add(info.buttonTexture)) posed.Add(info);
        }
        int rows = Math.Max(1, (posed.Count + Columns - 1) / Columns);
        for (int k = 0; k < posed.Count; k++)
        {
            int col = k % Columns, row = k / Columns;
            var model = SkinModels.Build(stage.transform, posed[k]);
            // A three-quarter view from the front and above, the way a player looks at a toy on a shelf.
            model.transform.localRotation = EulerAngles.ToQuaternion(new Vector3(-28f, 215f, 0f));
            model.transform.localPosition = new Vector3((col - (Columns - 1) * 0.5f) * Cell, ((rows - 1) * 0.5f - row) * Cell - 0.45f, 0f);
            pictures._cells[posed[k].buttonTexture!] = new Rect((float)col / Columns, (float)row / rows, 1f / Columns, 1f / rows);
        }

        pictures.texture = new RenderTexture(Columns * CellPixels, rows * CellPixels, "skin pictures");
        var cameraObject = world.CreateObject("Skin Pictures Camera", stage.transform);
        float distance = rows * Cell * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -distance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = distance - Cell;
        camera.farClipPlane = distance + Cell;
        camera.drawSky = false;
        camera.backgroundColor = background;
        camera.targetTexture = pictures.texture;
        pictures.filmingCamera = camera;
        return pictures;
    }

    protected override void LateUpdate()
    {
        // The models never move, so filming them every frame would only cost draws.
        if (filmingCamera == null || !filmingCamera.enabled) return;
        if (--framesToFilm <= 0) filmingCamera.enabled = false;
    }

    /// <summary>
    /// Shows the cell of <paramref name="key"/> on the raw image below <paramref name="picture"/>; false when the key
    /// has no cell or the picture has no raw image, and the picture keeps what it shows.
    /// </summary>
    public bool TryShow(string key, Image picture)
    {
        if (texture == null || !_cells.TryGetValue(key, out var cell)) return false;
        var raw = picture.GetComponentInChildren<RawImage>(includeInactive: true);
        if (raw == null) return false;
        raw.texture = texture;
        raw.uvRect = cell;
        raw.gameObject.SetActive(true);
        return true;
    }
}
