/*
 * Checks the conversion between whole simulation subunits and scene coordinates, at 256 subunits
 * to one scene unit. Simulation x and y become scene X and Z, and height becomes scene Y.
 * Positions must survive the round trip exactly, and facings in degrees must turn the scene's
 * forward axis.
 */
using System.Numerics;
using SimCore;

namespace Rts.Presentation.Tests;

public class WorldSpaceTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, -1, 77)]
    [InlineData(255 * 256 + 255, 3, -640)]
    [InlineData(-300, 70000, 1000)]
    [InlineData(1 << 20, (1 << 20) - 1, 0)]
    public void ASimulationPositionComesBackFromTheSceneUnchanged(int x, int y, int height)
    {
        var p = new WorldPos(x, y);
        Vector3 scene = WorldSpace.ToScene(p, height);

        // Exact equality is fair here: dividing by 256 only shifts the exponent, and these values
        // fit a float's 24 significant bits.
        Assert.Equal(p, WorldSpace.ToSim(scene));
        Assert.Equal(height / 256f, scene.Y);
        Assert.Equal(x / 256f, scene.X);
        Assert.Equal(y / 256f, scene.Z);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-700.25f, -700)]
    public void HalfwayPointsGoToTheEvenSubunitAndNegativesAreNotClamped(float subunits, int expected)
    {
        // The height of 9 must have no effect on the result. Ties go to the even neighbour, so 1.5
        // and 2.5 both give 2.
        WorldPos p = WorldSpace.ToSim(new Vector3(subunits / 256f, 9f, subunits / 256f));

        Assert.Equal(new WorldPos(expected, expected), p);
    }

    [Fact]
    public void AFractionalPositionBetweenTicksScalesLikeAWholeOne() =>
        Assert.Equal(new Vector3(1.5f, 0.25f, -0.5f), WorldSpace.ToScene(new Vector2(384f, -128f), 64));

    /// <summary>
    /// Facing 0 looks along +Z and 90 along +X. Angles outside a full turn wrap, so 450 acts as 90
    /// and -90 as 270.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(90, 1f, 0f)]
    [InlineData(180, 0f, -1f)]
    [InlineData(270, -1f, 0f)]
    [InlineData(450, 1f, 0f)]
    [InlineData(-90, -1f, 0f)]
    public void AFacingTurnsTheForwardAxisAboutTheVertical(int facing, float x, float z)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, WorldSpace.FacingToRotation(facing));

        Assert.Equal(x, forward.X, 1e-5f);
        Assert.Equal(0f, forward.Y, 1e-5f);
        Assert.Equal(z, forward.Z, 1e-5f);
    }
}
