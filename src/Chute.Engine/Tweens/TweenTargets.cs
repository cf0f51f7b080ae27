using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Tweens;

/// <summary>A UI element whose alpha a tween can fade (images, text labels, canvas groups).</summary>
public interface IFadeTarget
{
    float alpha { get; set; }
    SceneObject gameObject { get; }
}

/// <summary>A UI rectangle whose anchored position a tween can move.</summary>
public interface IAnchoredTarget
{
    Vector2 anchoredPosition { get; set; }
    SceneObject gameObject { get; }
}
