namespace Chute.Engine.Rendering;

/// <summary>A sky drawn as a vertical gradient from the zenith colour down to the horizon colour.</summary>
public sealed class SkyMaterial(string name, Color top, Color horizon)
{
    public string name { get; } = name;
    public Color top { get; } = top;
    public Color horizon { get; } = horizon;

    public override string ToString() => name;
}
