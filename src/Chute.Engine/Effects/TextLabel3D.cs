using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Effects;

public enum TextAnchor3D
{
    /// <summary>The text's centre sits on the anchor point.</summary>
    Center,

    /// <summary>The text's bottom centre sits on the anchor point, so it grows upward.</summary>
    Bottom,
}

/// <summary>
/// A line of text floating in the world, such as a racer's place "1st" … "6th". It turns to face the camera.
/// </summary>
/// <remarks>
/// The renderer draws <see cref="text"/> in <see cref="color"/>, <see cref="characterSize"/> world units tall, at
/// <see cref="AnchorPosition"/>, turned by <see cref="FacingRotation"/> (or the object's rotation when
/// <see cref="faceCamera"/> is off), after the opaque pass and with depth testing, so labels hide behind the track.
/// </remarks>
public sealed class TextLabel3D : Component
{
    public string text = "";
    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;

    /// <summary>World-space offset from the object's position, e.g. above a racer's head.</summary>
    public Vector3 offset;

    public TextAnchor3D anchor = TextAnchor3D.Center;
    public bool faceCamera = true;

    /// <summary>Beyond this distance from the camera the label is skipped (0: always drawn).</summary>
    public float maxDistance;

    public Vector3 AnchorPosition => transform.position + offset;

    /// <summary>The rotation that turns the label's front (−z, toward the viewer) to the camera, with world up kept up.</summary>
    public Quaternion FacingRotation(Vector3 cameraPosition, Vector3 cameraUp)
    {
        if (!faceCamera) return transform.rotation;
        // Looking along the camera's line of sight keeps the text upright and readable, as a billboard should be.
        var toLabel = AnchorPosition - cameraPosition;
        if (toLabel.LengthSquared() < 1e-8f) return Quaternion.Identity;
        return Transform.LookRotation(Vector3.Normalize(toLabel), cameraUp);
    }
}
