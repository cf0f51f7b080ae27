using Chute.Engine.Core;

namespace Chute.Engine.Paths;

/// <summary>
/// The scene's handle on a path: holds the Bezier curve and the vertex path sampled from it. Assigning
/// <see cref="bezierPath"/> rebuilds <see cref="path"/> at once, so every later query sees the new curve.
/// Anchors and queries are in world space; moving this component's object does not move the curve.
/// </summary>
public sealed class PathCreator : Component
{
    private BezierPath _bezierPath = BezierPath.Empty;
    private VertexPath? _path;

    /// <summary>The most distance between neighbouring vertices of <see cref="path"/>, used at the next rebuild.</summary>
    public float maxVertexSpacing = VertexPath.DefaultMaxSpacing;

    /// <summary>The most the direction may turn between neighbouring vertices (degrees), used at the next rebuild.</summary>
    public float maxAngleError = VertexPath.DefaultMaxAngleError;

    /// <summary>Raised after the curve has been replaced (a track mesh built along the path listens here).</summary>
    public event Action? pathUpdated;

    public BezierPath bezierPath
    {
        get => _bezierPath;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bezierPath = value;
            _path = new VertexPath(value, maxVertexSpacing, maxAngleError);
            pathUpdated?.Invoke();
        }
    }

    /// <summary>
    /// Takes <paramref name="sampled"/>, already sampled from <paramref name="bezier"/> with this creator's settings,
    /// as the path, rather than sampling the same curve again.
    /// </summary>
    public void Use(BezierPath bezier, VertexPath sampled)
    {
        ArgumentNullException.ThrowIfNull(bezier);
        ArgumentNullException.ThrowIfNull(sampled);
        _bezierPath = bezier;
        _path = sampled;
        pathUpdated?.Invoke();
    }

    /// <summary>The sampled path that answers the queries.</summary>
    public VertexPath path => _path ??= new VertexPath(_bezierPath, maxVertexSpacing, maxAngleError);
}
