using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>
/// A component of which one instance serves every scene. The first one created keeps itself across scene loads;
/// later copies (say, in a scene loaded again) remove their own objects. <see cref="Instance"/> finds or makes it.
/// The slot belongs to the running world: an instance of another world, or a destroyed one, counts as none.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (IsLive(instance, world)) return instance!;
            instance = world.FindObjectOfType<T>();
            if (instance == null)
            {
                // Adding the component runs its creation callback at once, which keeps the holder across loads.
                var holder = world.CreateObject(typeof(T).Name);
                instance = holder.AddComponent<T>();
            }
            return instance;
        }
    }

    private static bool IsLive(T? candidate, World world) =>
        candidate != null && candidate.IsAlive && candidate.World == world;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(gameObject);
        if (!IsLive(instance, World)) instance = (T)this;
        else if (instance != this) World.Destroy(gameObject);
    }
}
