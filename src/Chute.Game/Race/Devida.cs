using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Game.Content.Skins;

namespace Chute.Game.Race;

/// <summary>
/// A racer's visual holder. Its first child holds the skin models (each named like its catalogue entry) and shows
/// only the chosen one; its second child is the rider, seated on the shown model's "PlayerPos". It also starts and
/// stops the shown model's fire effects.
/// </summary>
public sealed class Devida : Component
{
    private readonly List<RandomParticleActivator> _activators = [];

    /// <summary>
    /// Builds the named model below the container the first time it is worn. A racer wears one look a race, so a
    /// level builds that one rather than the whole catalogue, hidden, for every racer. None: the container already
    /// holds every model it can show.
    /// </summary>
    public Func<Transform, string, SceneObject?>? skinBuilder;

    private Transform? SkinContainer => transform.childCount > 0 ? transform.GetChild(0) : null;
    private Transform? Rider => transform.childCount > 1 ? transform.GetChild(1) : null;

    public void InitPlayerSkin(string skinname)
    {
        var container = SkinContainer;
        if (container == null) return;
        if (skinBuilder != null && container.Find(skinname) == null) skinBuilder(container, skinname);
        foreach (var model in container.Children) model.gameObject.SetActive(model.name == skinname);
    }

    public void InitPlayerDevidaPos()
    {
        var p = Vector3.Zero;
        var container = SkinContainer;
        if (container != null)
        {
            foreach (var model in container.Children)
            {
                if (!model.gameObject.activeSelf) continue;
                var seat = FindDirectChild(model, "PlayerPos");
                if (seat == null) continue;
                p = seat.position;
                break;
            }
        }
        var rider = Rider;
        if (rider != null) rider.position = p;
    }

    public void PlayFire()
    {
        foreach (var a in ShownActivators()) a.PlayRandomParticle();
    }

    public void PlayStopFire()
    {
        foreach (var a in ShownActivators()) a.StopAllParticles();
    }

    public void InitTrail() { }

    /// <summary>
    /// Draws every part below the holder (the worn model and the rider) with its plainer shape at any distance. The
    /// level-end panel asks for it as it dims the scene: the racers parked round the finish, twelve to sixteen metres
    /// from the camera, kept their full shapes there and cost more triangles than the rest of the scene, and through
    /// the dark veil the plainer ones look the same.
    /// </summary>
    public void UsePlainShapes() => UsePlainShapes(transform);

    // By index, as the boosts' walk does: the panel rises at the finish, where nothing may allocate.
    private static void UsePlainShapes(Transform node)
    {
        var components = node.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { farMesh: not null } renderer) renderer.farDistance = 0f;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) UsePlainShapes(children[i]);
    }

    private List<RandomParticleActivator> ShownActivators()
    {
        _activators.Clear();
        var container = SkinContainer;
        if (container == null) return _activators;
        // By index: boosts come often, and a foreach over the read-only list of children boxes its enumerator.
        var models = container.Children;
        for (int i = 0; i < models.Count; i++)
            if (models[i].gameObject.activeSelf) models[i].gameObject.GetComponentsInChildren(_activators);
        return _activators;
    }

    private static Transform? FindDirectChild(Transform parent, string childName)
    {
        foreach (var c in parent.Children)
            if (c.name == childName) return c;
        return null;
    }
}
