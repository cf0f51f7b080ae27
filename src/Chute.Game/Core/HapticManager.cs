using Chute.Engine.Core;

namespace Chute.Game.Core;

public enum HapticType
{
    LightImpact = 0,
    MediumImpact = 1,
    HeavyImpact = 2,
    Success = 3,
    Failure = 4,
}

/// <summary>The vibration service. Every type asks for the same single default vibration.</summary>
public sealed class HapticManager : Singleton<HapticManager>
{
    public void PlayHaptic(HapticType _hapticType) => World.Vibration.Vibrate();
}
