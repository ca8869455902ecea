/*
 * Clones a node subtree in two passes, because a field may refer to a node or component that is
 * copied later. CopyNode builds the nodes and shallow component clones and records each source
 * with its copy in a shared map; RemapFields then uses the full map to redirect the clones'
 * fields. Registration with the lifecycle comes last. Scene.Instantiate holds creation around the
 * whole copy, so hooks run only after every clone is registered.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Piano.Platform;

/// <summary>
/// Copies a template subtree. Component fields are copied by value; references to nodes and
/// components inside the template are pointed at their copies; arrays and lists get copies of their
/// own; values that must not be shared (<see cref="IDeepCopy"/>) are deep-copied.
/// </summary>
internal static class NodeCopier
{
    /// <summary>
    /// Reflection results per concrete component type, kept for the life of the process and shared
    /// by all scenes.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static SceneNode Copy(SceneNode template, SceneNode? parent)
    {
        // Keys match by identity, so a type with its own Equals cannot mix up two sources.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<Component>();
        var root = CopyNode(template, parent, copies, components);
        foreach (var component in components) RemapFields(component, copies);
        // Must follow the remapping: registering may run OnCreate, which would otherwise see
        // fields still pointing into the template.
        foreach (var component in components) template.Scene.Lifecycle.Register(component);
        return root;
    }

    private static SceneNode CopyNode(SceneNode source, SceneNode? parent, Dictionary<object, object> copies, List<Component> components)
    {
        var scene = (parent ?? source).Scene;
        var node = new SceneNode(scene, source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        node.SetActiveSelfSilently(source.ActiveSelf);
        node.Attach(parent);
        copies[source] = node;
        foreach (var component in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (component.IsDestroyed) continue;
            var copy = component.CloneShallow();
            node.AttachComponent(copy);
            copies[component] = copy;
            components.Add(copy);
        }
        // Parents come before children in the component list, which also sets the registration
        // order.
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyNode(child, node, copies, components);
        return node;
    }

    private static void RemapFields(Component component, Dictionary<object, object> copies)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null) continue;
            var replaced = Remap(value, copies);
            if (!ReferenceEquals(replaced, value)) field.SetValue(component, replaced);
        }
    }

    private static object Remap(object value, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case SceneNode or Component:
                // A reference to something outside the template has no entry and is kept. This
                // case precedes IDeepCopy, so a component implementing both is mapped, not
                // deep-copied.
                return copies.TryGetValue(value, out var copy) ? copy : value;
            case IDeepCopy deep:
                return deep.DeepCopy();
            case Array array:
                var newArray = (Array)array.Clone();
                // For example, { inner node, outer node, null } becomes { copy of inner, same
                // outer, null }.
                for (var i = 0; i < newArray.Length; i++)
                {
                    var element = newArray.GetValue(i);
                    if (element is SceneNode or Component or IDeepCopy) newArray.SetValue(Remap(element, copies), i);
                }
                return newArray;
            // Only List<> itself matches; a subclass or another collection falls to the default
            // and stays shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list)
                    newList.Add(element is SceneNode or Component or IDeepCopy ? Remap(element, copies) : element);
                return newList;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // DeclaredOnly at each level finds private base fields without listing inherited ones
        // twice. The walk stops before Component, whose state CloneShallow and AttachComponent
        // have already set.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    });
}
