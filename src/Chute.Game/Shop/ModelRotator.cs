using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Engine.UI.Events;

namespace Chute.Game.Shop;

/// <summary>
/// Turns the shop's preview model about the vertical while the player drags across the preview picture (a raw image).
/// The picture is tested every frame: while the held pointer is off it nothing turns and the last position is kept, so
/// coming back onto it turns by the whole way from where the drag left.
/// </summary>
public sealed class ModelRotator : Component
{
    /// <summary>Degrees per pixel of drag per second of frame time.</summary>
    public float rotateSpeed = 20f;

    /// <summary>Pointer position (screen pixels) at the previous drag step.</summary>
    public Vector3 lastMousePos;

    public GraphicRaycaster? raycaster;
    public PointerEventData? pointerEventData;
    public EventSystem? eventSystem;

    private readonly List<RaycastResult> _results = [];

    protected override void Update()
    {
        var input = World.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.GetMouseButtonDown(0) && IsPointerOverRawImage()) lastMousePos = pointer;
        if (input.GetMouseButton(0) && IsPointerOverRawImage())
        {
            float delta = pointer.X - lastMousePos.X;
            transform.Rotate(Vector3.UnitY, rotateSpeed * -delta * Time.deltaTime, Space.World);
            lastMousePos = pointer;
        }
    }

    /// <summary>Whether an element under the pointer carries a raw image (the preview picture).</summary>
    public bool IsPointerOverRawImage()
    {
        // One record and one result list, reused: the test runs every frame.
        pointerEventData ??= new PointerEventData(eventSystem);
        pointerEventData.position = World.Input.PointerPosition;
        if (raycaster != null)
        {
            _results.Clear();
            raycaster.Raycast(pointerEventData, _results);
        }
        else
        {
            World.UI.RaycastAll(pointerEventData.position, _results);
        }
        for (int i = 0; i < _results.Count; i++)
            if (_results[i].gameObject?.GetComponent<RawImage>() != null) return true;
        return false;
    }
}
