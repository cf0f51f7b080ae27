using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.UI;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>The module track's own keys and status line: R builds a new track; the line says when the rider flies and when it is home.</summary>
public sealed class ModuleTrackControl : Component
{
    public TobogganGenerator? generator;
    public Text? status;
    private Movements? _rider;
    private string _shown = "";

    /// <summary>True once the rider has been parked at the end of the track.</summary>
    public bool Finished { get; private set; }

    public int Flights { get; private set; }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.R))
        {
            World.Scenes.LoadScene(ModuleTrackScene.Name);
            return;
        }
        if (_rider == null && generator?.Rider?.GetComponent<Movements>() is { } rider)
        {
            _rider = rider;
            rider.Parked += _ => Finished = true;
            rider.FlightChanged += (_, flying) => { if (flying) Flights++; };
        }
        string text = Finished ? "Home! Press R for a new track." : _rider is { onPath: false } ? "Flying! Steer back over the slide." : "";
        if (status != null && !ReferenceEquals(text, _shown))
        {
            status.text = text;
            _shown = text;
        }
    }
}
