using Platform.Core;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>The toolkit's destroy operation: safe on null and on what is already gone, deferred to the end of the frame.</summary>
public static class SceneObjects
{
    /// <summary>Destroys an object and everything below it at the end of the frame; nothing for null or destroyed objects.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.Destroy();
    }

    /// <summary>Destroys one component at the end of the frame; nothing for null or destroyed components.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.Destroy();
    }

    /// <summary>Frees a texture made in code; nothing for null or destroyed textures.</summary>
    public static void Destroy(UiTexture? texture)
    {
        if (texture == null || texture.IsDestroyed)
        {
            return;
        }

        texture.Destroy();
    }
}
