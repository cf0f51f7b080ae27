using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// Keeps a rival's visible character standing where its body is. The character is an object of its own, not a child
/// of the body: the rival's controller turns the two side by side, and a child would take its parent's turn twice.
/// </summary>
public sealed class RunnerCharacter : Component
{
    public Transform? body;

    /// <summary>From the body's origin to the character's, in world space.</summary>
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (body != null) transform.position = body.position + offset;
    }
}
