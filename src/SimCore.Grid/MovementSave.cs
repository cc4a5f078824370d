using SimCore.Saving;

namespace SimCore.Grid;

/// <summary>
/// One mover's walk as the mission save keeps it. Its members are declared where the walk keeps them, on the path
/// follower (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class MovementSave
{
}
