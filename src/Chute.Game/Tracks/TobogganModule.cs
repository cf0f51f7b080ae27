using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Game.Tracks;

/// <summary>
/// One piece of a generated slide: its stretch of path as marker objects under <see cref="pathHolder"/> (in riding
/// order), and the link where the module built upstream of it is attached.
/// </summary>
public sealed class TobogganModule : Component
{
    public Transform? pathHolder;
    public Transform? endLink;
    public Color rayColor = new(1f, 1f, 1f, 1f);

    /// <summary>The world positions of the active markers, in hierarchy order; a new list on every read.</summary>
    public List<Vector3> Path
    {
        get
        {
            var points = new List<Vector3>();
            if (pathHolder == null) return points;
            Collect(pathHolder, points);
            // The holder's own entry comes first; the first point equal to its position goes.
            int own = points.IndexOf(pathHolder.position);
            if (own >= 0) points.RemoveAt(own);
            return points;
        }
    }

    private static void Collect(Transform t, List<Vector3> into)
    {
        if (!t.gameObject.activeInHierarchy) return;
        into.Add(t.position);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }
}
