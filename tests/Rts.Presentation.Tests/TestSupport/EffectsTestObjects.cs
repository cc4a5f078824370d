using Platform.Core;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Finds the objects effects made, by component, among the scene's root objects.</summary>
public static class TestObjects
{
    public static T Single<T>() where T : Component
    {
        var found = SceneObject.FindComponent<T>(includeInactive: true);
        Assert.NotNull(found);
        return found!;
    }
}
