using Chute.Engine.Input;

namespace Chute.Game.Race;

/// <summary>
/// What the test-run pilot drives in a scene without a slide racer: a component of that scene writes the same input a
/// person would (steering axis, keys, pointer), once a frame after the real input was read.
/// </summary>
public interface IScenePilot
{
    void Steer(InputState input);
}
