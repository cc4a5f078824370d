namespace Platform.Core;

/// <summary>Scenes built in code and loaded by name; a load happens at the end of the frame.</summary>
public static class Scenes
{
    /// <summary>Raised with a scene's name after its objects were destroyed by a load.</summary>
    public static event Action<string>? Unloaded
    {
        add => Engine.Require().Scenes.Unloaded += value;
        remove => Engine.Require().Scenes.Unloaded -= value;
    }

    /// <summary>Name of the scene loaded last (empty before the first load).</summary>
    public static string ActiveName => Engine.Require().Scenes.ActiveName;

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void Register(string name, Action build) => Engine.Require().Scenes.Register(name, build);

    /// <summary>True when a scene of this name is registered.</summary>
    public static bool IsRegistered(string name) => Engine.Require().Scenes.IsRegistered(name);

    /// <summary>Loads the scene at the end of this frame: every object not kept is destroyed, then the scene is built.</summary>
    public static void Load(string name) => Engine.Require().Scenes.RequestLoad(name);

    /// <summary>Keeps a root object (and everything below it) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent != null)
        {
            throw new InvalidOperationException("Only a root object can be kept across scene loads: '" + obj.Name + "' has a parent.");
        }

        obj.Kept = true;
    }
}
