/*
 * Checks how JellySlimeAnimation chooses clips on a ModelsClipPlayer. The constructor attaches it
 * to a small model, then the tests call Drive with a value whose fall means a hit, a list whose
 * change means a shot, and a speed, and read Current or Played. Drive compares with the call
 * before it, so the order of calls matters.
 */
using Platform.Core;
using Rts.Presentation.Animation;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Models;

public class JellySlimeAnimationTests : IDisposable
{
    /// <summary>
    /// A quarter of a second per frame, so four steps make one second.
    /// </summary>
    private readonly PresentationTestHost host = new(frameTime: 0.25f);
    private readonly ModelsClipPlayer player;
    private readonly JellySlimeAnimation jelly;

    public JellySlimeAnimationTests()
    {
        var model = new SceneObject("Jelly");
        player = new SceneObject("Armature", model.Transform).AddComponent<ModelsClipPlayer>();
        // The names mix clips with and without the "Armature|" prefix, and both kinds have to be
        // found.
        player.Names.AddRange(["Armature|Idle", "Armature|Walk", "Armature|FastWalk", "FasterWalk", "Armature|Attack", "Armature|Hit", "Armature|Die"]);
        jelly = JellySlimeAnimation.Attach(model)!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Movement clips loop, a hit plays once, and the death clip holds its last pose instead of
    /// falling back to another.
    /// </summary>
    [Fact]
    public void AttachingStartsIdleWithOneShotAndHeldClips()
    {
        Assert.False(player.PlayAutomatically);
        Assert.Equal("Armature|Idle", player.Current);
        Assert.Equal(ClipWrap.ClampForever, player.Wraps["Armature|Die"]);
        Assert.Equal(ClipWrap.Once, player.Wraps["Armature|Hit"]);
        Assert.Equal(ClipWrap.Loop, player.Wraps["FasterWalk"]);
    }

    /// <summary>
    /// Die returns the length of the death clip in seconds, and Attach gives null when the model
    /// has no clip player.
    /// </summary>
    [Fact]
    public void AModelWithoutAPlayerGetsNoAnimationWhileOneWithADeathClipReportsItsLength()
    {
        var plain = new SceneObject("Jelly");

        Assert.Null(JellySlimeAnimation.Attach(plain));
        Assert.Equal(1f, jelly.Die());
    }

    [Theory]
    [InlineData(0f, "Armature|Idle")]
    [InlineData(1f, "Armature|Walk")]
    [InlineData(2f, "Armature|FastWalk")]
    [InlineData(3f, "FasterWalk")]
    public void TheMovementClipFollowsTheSpeed(float speed, string clip)
    {
        jelly.Drive(10, [], speed);

        Assert.Equal(clip, player.Current);
    }

    /// <summary>
    /// The first Drive only sets the values to compare with. Then 10 falls to 8 while the list
    /// changes from 0 to 5: only the hit is played. The change to 9 comes 0.25 seconds later,
    /// during the hit, and is dropped rather than played late. After 1.25 seconds the hit is over,
    /// and the change to 12 shows an attack.
    /// </summary>
    [Fact]
    public void AHitInTheFrameOfAShotWinsAndShotsDuringItAreNotShown()
    {
        jelly.Drive(10, [0], 0f);
        player.Played.Clear();

        jelly.Drive(8, [5], 0f);
        Assert.Equal(["Armature|Hit"], player.Played);

        host.Host.Step();
        jelly.Drive(8, [9], 0f);
        Assert.Equal(["Armature|Hit"], player.Played);

        host.Host.Step(4);
        jelly.Drive(8, [12], 0f);
        Assert.Equal(["Armature|Hit", "Armature|Attack"], player.Played);
    }

    /// <summary>
    /// There is no earlier value to have fallen from, so even a low 3 is not a hit.
    /// </summary>
    [Fact]
    public void TheFirstDriveNeverPlaysAHit()
    {
        jelly.Drive(3, [], 0f);

        Assert.DoesNotContain("Armature|Hit", player.Played);
    }
}
