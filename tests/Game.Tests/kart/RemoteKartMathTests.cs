/*
 * Pins down the arithmetic that turns a remote kart's reports into controls and a position. Each
 * test hands one static RemoteKartMath function plain numbers and compares the result. No scene,
 * host or shared state is involved, so the tests can run in any order.
 */
using System.Numerics;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.kart;

public class RemoteKartMathTests
{
    /// <summary>
    /// Bits 0 and 1 give vertical +1 and -1, bits 2 and 3 give horizontal -1 and +1, and opposite
    /// bits cancel. 0x06 sets bits 1 and 2, hence (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(0x01, 1f, 0f)]
    [InlineData(0x0C, 0f, 0f)] // both steering bits: straight on
    [InlineData(0x06, -1f, -1f)]
    [InlineData(0x09, 1f, 1f)]
    [InlineData(0x03, 0f, 0f)]
    [InlineData(0x00, 0f, 0f)]
    public void KeysByte_DecodesToControls(byte keys, float vertical, float horizontal) =>
        Assert.Equal((vertical, horizontal), RemoteKartMath.Controls(keys));

    [Theory]
    [InlineData(10f, 9.7f, 0.3f)]
    [InlineData(10f, 12f, 0f)] // a stamp from the future: no age
    [InlineData(10f, 2f, 0.5f)] // old reports are moved half a second at most
    public void Age_IsClampedToHalfASecond(float now, float stamp, float age) =>
        Assert.Equal(age, RemoteKartMath.Age(now, stamp), 5);

    [Fact]
    public void ReportBesideTheLocalKart_AtTopSpeed_MovesByAgeTimesSpeed_AlongItsHeading()
    {
        var at = RemoteKartMath.Project(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 50), 0.5f, 0f, 50f);
        Assert.Equal(new Vector3(0, 0, 25), at);
    }

    [Fact]
    public void Heading_ComesFromTheReportedRotation_NotFromTheTurnVector()
    {
        // A quarter turn about Y takes +Z to +X, so 50 * 0.5 = 25 shows up on X. Rotating the
        // vector argument instead would put the move on Z.
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var at = RemoteKartMath.Project(Vector3.Zero, right, new Vector3(50, 0, 0), 0.5f, 0f, 50f);
        Assert.Equal(25f, at.X, 3);
        Assert.Equal(0f, at.Z, 3);
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(20f)]
    public void ReportFarFromTheLocalKart_StaysWhereItWasReported(float distance)
    {
        var p = new Vector3(3, 1, 4);
        Assert.Equal(p, RemoteKartMath.Project(p, Quaternion.Identity, new Vector3(0, 0, 40), 0.5f, distance, 50f));
    }

    [Fact]
    public void SlowerKart_IsMovedByTheSquareOfItsSpeed()
    {
        // At half of top speed the step shrinks by half again: 0.4 * 25 * 25 / 50 = 5, not 10.
        var at = RemoteKartMath.Project(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 25), 0.4f, 0f, 50f);
        Assert.Equal(0.4f * 25f * 0.5f, at.Z, 4);
    }

    /// <summary>
    /// The all-zero row is finite but has length 0, so a finiteness check alone would let it
    /// through.
    /// </summary>
    public static TheoryData<Quaternion, bool> Rotations() => new()
    {
        { Quaternion.Identity, true },
        { new Quaternion(float.NaN, 0, 0, 1), false },
        { new Quaternion(0, float.PositiveInfinity, 0, 1), false },
        { new Quaternion(0, 0, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void OnlyFiniteNearUnitRotations_AreUsable(Quaternion q, bool usable) =>
        Assert.Equal(usable, RemoteKartMath.IsUsable(q));

    /// <summary>
    /// The sign is dropped: -750 gives 0.75. Math.Abs throws on int.MinValue because 2147483648
    /// does not fit an int, hence that row.
    /// </summary>
    [Theory]
    [InlineData(-750, 0.75f)]
    [InlineData(1500, 1.5f)]
    [InlineData(int.MinValue, 2147483.648f)]
    public void SyncValue_BecomesSeconds_WithoutThrowingForAnyInt(int ms, float seconds) =>
        Assert.Equal(seconds, RemoteKartMath.SyncSeconds(ms), 3);
}
