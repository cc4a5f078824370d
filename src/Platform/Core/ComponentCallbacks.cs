using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>Which per-frame callbacks a component type overrides, so the frame loop only visits components that do work.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    AppPause = 4,
}

/// <summary>Finds and caches the overridden callbacks of component types.</summary>
internal static class ComponentCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Known = new();

    public static ComponentCallbacks Of(Type type) => Known.GetOrAdd(type, Find);

    private static ComponentCallbacks Find(Type type)
    {
        var found = ComponentCallbacks.None;
        if (Overrides(type, "OnFrame"))
        {
            found |= ComponentCallbacks.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            found |= ComponentCallbacks.LateFrame;
        }

        if (Overrides(type, "OnAppPause"))
        {
            found |= ComponentCallbacks.AppPause;
        }

        return found;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
