namespace Chute.Engine.Core;

/// <summary>The device vibration seam.</summary>
public interface IVibration
{
    void Vibrate();
    int Count { get; }
}

/// <summary>A desktop has nothing to shake: it counts the requests.</summary>
public sealed class CountingVibration : IVibration
{
    public int Count { get; private set; }
    public void Vibrate() => Count++;
}
