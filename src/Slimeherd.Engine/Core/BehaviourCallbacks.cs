/*
 * Finds out by reflection which callbacks a behaviour type overrides and keeps the answer as
 * combinable bit flags, cached per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Slimeherd.Engine.Core;

/// <summary>Which frame calls a behaviour type overrides, so the loop only visits those that need it.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Start = 4,
    Contact = 8,
    Trigger = 16,
}

internal static class BehaviourCallbackTable
{
    /// <summary>
    /// Threads that miss on the same type together may both run Find; they get equal flags, since
    /// the result depends only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Find);

    private static BehaviourCallbacks Find(Type type)
    {
        var flags = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) flags |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) flags |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.Start))) flags |= BehaviourCallbacks.Start;
        if (Overrides(type, nameof(Behaviour.OnContactBegin))) flags |= BehaviourCallbacks.Contact;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter))) flags |= BehaviourCallbacks.Trigger;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        // GetBaseDefinition leads an override back to the method it first overrode, so an overload
        // or a hiding method of the same name does not count. An override inherited from a class
        // between Behaviour and this type does.
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        return false;
    }
}
