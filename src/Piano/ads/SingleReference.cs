using Piano.Platform;

namespace Piano.Ads;

/// <summary>
/// Gives a component type one instance that others reach through <see cref="Instance"/>;
/// any later instance removes its node as soon as it is created.
/// </summary>
public abstract class SingleReference<T> : Component where T : Component
{
    protected static T? instance;

    public static T? Instance
    {
        get
        {
            var scene = Scene.Current;
            var known = instance;
            if (IsLive(known, scene)) return known;

            // Read once into a local: headless tests run scenes on several threads at a time.
            var found = scene?.FindComponent<T>();
            instance = found;
            if (found is null)
            {
                var message = "An instance of " + typeof(T).Name + " is needed in the scene, but there is none.";
                if (scene is null) Console.Error.WriteLine(message);
                else scene.Log.Error(message);
            }
            return found;
        }
    }

    // An instance left behind in another scene (or destroyed) counts as none.
    private static bool IsLive(T? candidate, Scene? scene) =>
        candidate is { IsDestroyed: false } && candidate.Scene == scene;

    protected override void OnCreate()
    {
        var existing = Instance;
        if (existing is null || ReferenceEquals(existing, this)) return;

        Scene.Log.Warning(Node.Name + " Has been destroyed. Another instance of " + typeof(T).Name + " already exists");
        Node.Destroy();
    }
}
