/*
 * Checks the jump board and the jump box by spawning them in a MachineryKit, adding bodies and
 * advancing frames. The board tests follow heights frame by frame, because a throw's peak falls
 * somewhere inside the run, and read the deck's collider to see when it listens for contacts. The
 * box test turns gravity off, so a body's sideways speed can come only from the box.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

public class LauncherTests
{
    [Fact]
    public void AJumpBoardThrowsWhatLiesOnItAndNothingBesideIt()
    {
        using var kit = new MachineryKit();
        kit.Floor(0f);
        kit.Spawn(LauncherTemplates.BoardPath, Vector3.Zero);
        var beside = kit.Body(new Vector3(4.5f, 0.5f, 0f));
        kit.Frames(20);
        // The extra 0.55 is the ball's radius of 0.5 plus a gap of 0.05, so it drops onto the deck
        // rather than starting inside it.
        var ball = kit.Ball(GE.BallType.WoodenBall, new Vector3(0, MachineryTuning.BoardDeck.Y + 0.55f, 0));
        float highest = 0f;
        for (int i = 0; i < 200; i++)
        {
            kit.Frames(1);
            highest = MathF.Max(highest, ball.Position.Y);
        }
        // Thrown at the stroke's top speed, 12 units/s: about four units over the deck, not off into the sky.
        Assert.InRange(highest, MachineryTuning.BoardHeight + 1f, 7f);
        Assert.Equal(0.5f, beside.Position.Y, 1);
        Assert.True(kit.UserInt("Stat_JumpBoardJump") >= 1);
        // The running total and the single-run figure agree because only one run has been played,
        // however many throws it held.
        Assert.Equal(kit.UserInt("Stat_JumpBoardJump"), kit.UserInt("Stat_OnceJumpBoardJumpS"));
    }

    [Fact]
    public void ABallRollingOntoAJumpBoardIsThrownOnwardNotBack()
    {
        using var kit = new MachineryKit();
        kit.Floor(0f);
        kit.Spawn(LauncherTemplates.BoardPath, Vector3.Zero);
        kit.Frames(5);
        var ball = kit.Ball(GE.BallType.WoodenBall, new Vector3(0, 0.5f, -4f));
        ball.Velocity = new Vector3(0, 0, 6f);
        float highest = 0f;
        for (int i = 0; i < 300; i++) { kit.Frames(1); highest = MathF.Max(highest, ball.Position.Y); }
        // A ball rolling on the floor has its centre at 0.5, so reaching 2.5 proves a throw.
        Assert.InRange(highest, 2.5f, 7f);
        Assert.True(ball.Position.Z > 2f, $"the ball ended at {ball.Position}");
    }

    [Fact]
    public void AJumpBoardStrokeRisesReturnsAndOnlyThenListensAgain()
    {
        using var kit = new MachineryKit();
        var board = kit.Spawn(LauncherTemplates.BoardPath, Vector3.Zero);
        var deck = board.GetComponentInChildren<JumpBoard>()!;
        kit.Frames(2);
        // The deck senses bodies through this collider, which is off during a stroke and on again
        // after it. The test switches it on itself so that listening does not depend on the
        // board's own timing.
        deck.SceneObject.GetComponent<BoxCollider>()!.Enabled = true;
        // A magnet dropping in does not set it off; a crate does.
        var magnet = kit.Body(new Vector3(0, 0.6f, 0), tag: Magnet.MagnetTag, radius: 0.2f);
        magnet.UseGravity = false;
        kit.Frames(10);
        Assert.Equal(0f, deck.Transform.LocalPosition.Y, 3);
        SceneObject.DestroyImmediate(magnet.SceneObject);
        var other = kit.Body(new Vector3(0, 0.6f, 0), radius: 0.2f);
        other.UseGravity = false;
        float top = 0f;
        for (int i = 0; i < 60; i++) { kit.Frames(1); top = MathF.Max(top, deck.Transform.LocalPosition.Y); }
        Assert.Equal(MachineryTuning.BoardHeight, top, 2);
        Assert.False(deck.BoxCollider!.Enabled);
        // The deck is back down 105 frames after the crate arrived, and five frames later its
        // collider is on again.
        kit.Frames(45);
        Assert.Equal(0f, deck.Transform.LocalPosition.Y, 2);
        kit.Frames(5);
        Assert.True(deck.BoxCollider.Enabled);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 1f)]
    [InlineData(30f, 9f)]
    public void AJumpBoxPushesAlongItsMarkersWithTheMapsForceSquared(float force, float expectedSpeed)
    {
        using var kit = new MachineryKit(gravity: false);
        // Turned a quarter about z, its marker line points along -x.
        var box = kit.Spawn(LauncherTemplates.BoxPath, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        box.GetComponent<JumpBox>()!.jumpForce = force;
        // A light and a heavy body must leave at the same speed, so the push may not depend on
        // mass.
        foreach (var mass in new[] { 0.35f, 4.5f })
        {
            var body = kit.Body(new Vector3(-0.6f, 1.5f, 0), mass, radius: 0.3f);
            kit.Frames(1);
            body.Velocity = new Vector3(0, -2f, 0);
            kit.Frames(60);
            // The speed is the force squared over 100: 10 gives 1 and 30 gives 9. It is negative
            // because the turned markers point along -x.
            Assert.Equal(-expectedSpeed, body.Velocity.X, 2);
            // Removed at once, so the second body enters an empty box.
            SceneObject.DestroyImmediate(body.SceneObject);
        }
        // It sounds whenever a body comes in, even with no force.
        Assert.Equal(MachinerySounds.Whoosh, box.GetComponent<AudioSource>()!.Clip);
        Assert.True(box.GetComponent<AudioSource>()!.IsPlaying);
    }
}
