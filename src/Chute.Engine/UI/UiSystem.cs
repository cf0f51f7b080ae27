using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Events;
using Chute.Engine.UI.Widgets;

namespace Chute.Engine.UI;

/// <summary>
/// The world's UI: the enabled canvases, their ray casters and event system, the layout walk, the UI ray cast and
/// the draw list the renderer reads. At the input stage of each frame it lays the canvases out for the window and
/// lets the event system route the pointer; the renderer calls <see cref="BuildDrawList()"/> when it draws.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<GraphicRaycaster> _raycasters = [];
    private readonly List<EventSystem> _eventSystems = [];
    // Room made with the world: the level-end panel brings the race's first scope.
    private readonly List<FocusScope> _focusScopes = new(4);
    private readonly List<RaycastResult> _canvasHits = [];
    private Canvas[] _sorted = new Canvas[8];
    private int _serial;

    internal UiSystem(World world) => _world = world;

    /// <summary>Any button of the world was pressed (before its own listeners run): one place for a click sound.</summary>
    public event Action<Button>? ButtonPressed;

    internal void NotifyPressed(Button button) => ButtonPressed?.Invoke(button);

    /// <summary>The window size in pixels (from the input state, which the window backend keeps current).</summary>
    public Vector2 ScreenSize => new(Math.Max(1, _world.Input.ScreenWidth), Math.Max(1, _world.Input.ScreenHeight));

    /// <summary>How text is measured for best fit; the desktop renderer installs its font's measure.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The event system that routes the pointer: the first one enabled.</summary>
    public EventSystem? eventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    public UiDrawList DrawList { get; } = new();

    /// <summary>The graphic of the element the keys act on; the draw list frames it. Null while the game has the keys.</summary>
    public Graphic? FocusedGraphic { get; internal set; }

    /// <summary>The colour of the frame around the focused element.</summary>
    public Color FocusFrameColor { get; set; } = new(1f, 0.86f, 0.25f);

    internal int Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        return ++_serial;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(GraphicRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster)) _raycasters.Add(raycaster);
    }

    internal void Unregister(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void Register(EventSystem system)
    {
        if (!_eventSystems.Contains(system)) _eventSystems.Add(system);
    }

    internal void Unregister(EventSystem system) => _eventSystems.Remove(system);

    internal void Register(FocusScope scope)
    {
        if (!ReferenceList.Contains(_focusScopes, scope)) _focusScopes.Add(scope);
    }

    internal void Unregister(FocusScope scope) => ReferenceList.Remove(_focusScopes, scope);

    /// <summary>The open panels that may take the keys, in no particular order.</summary>
    internal List<FocusScope> FocusScopes => _focusScopes;

    /// <summary>The input stage: lay out for the window if anything asks for it, then route the pointer.</summary>
    internal void ProcessInput()
    {
        EnsureLayout();
        var es = eventSystem;
        if (es != null && es.isActiveAndEnabled) es.Process();
    }

    /// <summary>Re-anchors every element of every enabled root canvas for the current window size.</summary>
    public void UpdateLayout()
    {
        // Cleared first: a layout group that re-places its children during the walk asks for the next one.
        _layoutDirty = false;
        int n = SortCanvases();
        if (_laidOutScale.Length < n) _laidOutScale = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            _laidOutScale[i] = _sorted[i].scaleFactor;
            Walk(_sorted[i], Pass.Layout);
        }
        _laidOutCount = n;
        _laidOutScreen = ScreenSize;
    }

    // ---- What changed since the last layout and the last pointer ray cast --------------------------

    private bool _layoutDirty = true;
    private Vector2 _laidOutScreen;
    private float[] _laidOutScale = new float[8];
    private int _laidOutCount;
    private int _activeGrids;

    /// <summary>Counts every change that can alter what lies under a still pointer; the event system compares it.</summary>
    internal int ChangeStamp { get; private set; }

    /// <summary>An element was shown, hidden, added, re-parented, reordered or resized: lay out again.</summary>
    internal void HierarchyChanged()
    {
        _layoutDirty = true;
        ChangeStamp++;
    }

    /// <summary>An element moved, turned or stopped (or started) catching the pointer; the layout still holds.</summary>
    internal void ElementMoved() => ChangeStamp++;

    /// <summary>Layout groups arrange their children on every walk, so while one is on the layout runs every frame.</summary>
    internal void GridEnabled(bool on) => _activeGrids += on ? 1 : -1;

    /// <summary>Lays out unless nothing has changed since the last layout: no element, window size or canvas scale.</summary>
    private void EnsureLayout()
    {
        if (_layoutDirty || _activeGrids > 0 || ScreenSize != _laidOutScreen || ScaleChanged()) UpdateLayout();
    }

    private bool ScaleChanged()
    {
        int n = SortCanvases();
        if (n != _laidOutCount) return true;
        for (int i = 0; i < n; i++)
            if (_sorted[i].scaleFactor != _laidOutScale[i]) return true;
        return false;
    }

    /// <summary>Lays out and lists every visible element of the enabled canvases, back to front, for the current window.</summary>
    public UiDrawList BuildDrawList()
    {
        EnsureLayout();
        DrawList.Clear();
        DrawList.screenSize = ScreenSize;
        int n = SortCanvases();
        for (int i = 0; i < n; i++) Walk(_sorted[i], Pass.Draw);
        return DrawList;
    }

    // ---- Ray casts -------------------------------------------------------------------------------

    /// <summary>
    /// Every element under <paramref name="screenPoint"/> (window pixels, y down) on the canvases that carry a
    /// <see cref="GraphicRaycaster"/>, front-most first. Clears <paramref name="results"/> first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        EnsureLayout();
        int n = SortCanvases();
        for (int i = n - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (HasRaycaster(canvas)) RaycastCanvas(canvas, screenPoint, results);
        }
    }

    /// <summary>True when an element under the point carries a <typeparamref name="T"/> (a button, a raw image …).</summary>
    public bool IsOver<T>(Vector2 screenPoint, List<RaycastResult> scratch) where T : class
    {
        RaycastAll(screenPoint, scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].gameObject?.GetComponent<T>() != null) return true;
        return false;
    }

    private bool HasRaycaster(Canvas canvas)
    {
        for (int i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (r.gameObject == canvas.gameObject && r.isActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Appends one canvas's elements under the point, front-most first.</summary>
    internal void RaycastCanvas(Canvas canvas, Vector2 screenPoint, List<RaycastResult> results)
    {
        EnsureLayout();
        _canvasHits.Clear();
        _rayPoint = screenPoint;
        _rayHits = _canvasHits;
        Walk(canvas, Pass.Raycast);
        _rayHits = null;
        // The walk meets elements back to front; the caller wants the front first.
        for (int i = _canvasHits.Count - 1; i >= 0; i--) results.Add(_canvasHits[i]);
    }

    // ---- Coordinates -----------------------------------------------------------------------------

    /// <summary>A window point (pixels, y down) in the local space of <paramref name="rect"/>; false outside any canvas.</summary>
    public bool ScreenToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvasOf(rect.transform);
        if (canvas == null) return false;
        var frame = new CanvasFrame(canvas, ScreenSize);
        var world = frame.FromScreen(screenPoint);
        var ls = rect.transform.lossyScale;
        if (MathF.Abs(ls.X) < 1e-6f || MathF.Abs(ls.Y) < 1e-6f) return false;
        var p = rect.transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Where a world point of a canvas lands in the window (pixels, y down).</summary>
    public Vector2 WorldToScreen(Canvas canvas, Vector3 worldPoint) => new CanvasFrame(canvas, ScreenSize).ToScreen(worldPoint);

    /// <summary>The screen rectangle (window pixels, y down) of an element, as the axis-aligned box around its corners.</summary>
    public Rect GetScreenRect(RectTransform rect)
    {
        var canvas = RootCanvasOf(rect.transform);
        if (canvas == null) return default;
        var frame = new CanvasFrame(canvas, ScreenSize);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = frame.ToScreen(corners[i]);
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>Fills <see cref="_sorted"/> with the enabled root canvases in drawing order; returns how many.</summary>
    private int SortCanvases()
    {
        if (_sorted.Length < _canvases.Count) _sorted = new Canvas[_canvases.Count * 2];
        int n = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion sort: stable, allocation-free, and the list is a handful long.
            int j = n++;
            while (j > 0 && Before(c, _sorted[j - 1]))
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = c;
        }
        for (int i = n; i < _sorted.Length && _sorted[i] != null; i++) _sorted[i] = null!;
        return n;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || a.sortingOrder == b.sortingOrder && a.EnableSerial < b.EnableSerial;

    /// <summary>Maps between a canvas's world space and window pixels.</summary>
    private readonly struct CanvasFrame
    {
        private readonly Transform _canvas;
        private readonly float _scale;
        private readonly float _left, _top;

        public CanvasFrame(Canvas canvas, Vector2 screen)
        {
            _canvas = canvas.transform;
            _scale = canvas.scaleFactor;
            size = screen / _scale;
            var pivot = canvas.rectTransform.pivot;
            _left = -pivot.X * size.X;
            _top = (1f - pivot.Y) * size.Y;
            Scale = _scale;
        }

        public Vector2 size { get; }
        public float Scale { get; }

        public Vector2 ToScreen(Vector3 world)
        {
            var p = _canvas.InverseTransformPoint(world);
            return new Vector2((p.X - _left) * _scale, (_top - p.Y) * _scale);
        }

        /// <summary>
        /// Window pixels per local unit along an element's own x and y, and its turn on screen in degrees clockwise.
        /// Taken from the poses rather than from differences of projected points, which lose precision far from the origin.
        /// </summary>
        public void Axes(Transform t, out float sx, out float sy, out float rotation)
        {
            var canvasScale = _canvas.lossyScale;
            var scale = t.lossyScale;
            sx = MathF.Abs(canvasScale.X) < 1e-9f ? 0f : MathF.Abs(scale.X / canvasScale.X) * _scale;
            sy = MathF.Abs(canvasScale.Y) < 1e-9f ? 0f : MathF.Abs(scale.Y / canvasScale.Y) * _scale;
            var relative = Quaternion.Inverse(_canvas.rotation) * t.rotation;
            var xAxis = Vector3.Transform(Vector3.UnitX, relative);
            // Canvas y is up and window y is down, so a turn that is counter-clockwise in the canvas is clockwise here.
            float degrees = -MathF.Atan2(xAxis.Y, xAxis.X) * Mathf.Rad2Deg;
            rotation = MathF.Abs(degrees) < 1e-4f ? 0f : degrees;
        }

        public Vector3 FromScreen(Vector2 screen) =>
            _canvas.TransformPoint(new Vector3(screen.X / _scale + _left, _top - screen.Y / _scale, 0));
    }
}
