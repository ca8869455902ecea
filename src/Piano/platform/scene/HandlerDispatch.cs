namespace Piano.Platform;

/// <summary>Delivers one kind of pointer event from a hit node up to the nearest node that handles it.</summary>
internal static class HandlerDispatch
{
    /// <summary>The hit node or the nearest ancestor with an enabled handler of type T, or null.</summary>
    public static SceneNode? HandlerNode<T>(SceneNode? hit) where T : class
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (node.IsDestroyed) return null;
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return node;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type T on the handling node; errors are logged per handler.</summary>
    public static void Send<T>(SceneNode? hit, PointerEvent pointer, Action<T, PointerEvent> call, Log log) where T : class
    {
        var node = HandlerNode<T>(hit);
        if (node is null) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                call(handler, pointer);
            }
            catch (Exception exception)
            {
                log.Error(exception);
            }
        }
    }
}
