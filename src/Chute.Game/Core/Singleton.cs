using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>
/// A component of which one instance serves every scene. The first one created keeps itself across scene loads;
/// later copies (say, in a scene loaded again) remove their own objects. <see cref="Instance"/> finds or makes it.
/// The slot belongs to the running world: an instance of another world, or a destroyed one, counts as none.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static readonly PerWorldInstance<T> s_instance = new();

    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (s_instance.Of(world) is { } live) return live;
            var found = world.FindObjectOfType<T>();
            if (found != null)
            {
                s_instance.Set(found);
                return found;
            }
            // Adding the component runs its creation callback at once, which keeps the holder across loads.
            var holder = world.CreateObject(typeof(T).Name);
            var made = holder.AddComponent<T>();
            s_instance.Set(made);
            return made;
        }
    }

    protected override void Awake()
    {
        World.DontDestroyOnLoad(gameObject);
        if (!s_instance.TryClaim((T)this)) World.Destroy(gameObject);
    }
}
