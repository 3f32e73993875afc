/*
 * Drives a CharacterMover over box colliders and checks where it ends, what contacts it reports
 * and which hits reach behaviours on its object. Box and Ground build the scene, Walker makes the
 * mover with a HitLog beside it, and Walk repeats small moves with a downward part. The expected
 * ranges follow from the collider faces less the mover's radius and skin.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class CharacterMoverTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static BoxCollider Box(Vector3 centre, Vector3 size, float tiltDegreesAboutX = 0)
    {
        var go = new SceneObject("box");
        go.Transform.Position = centre;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegreesAboutX * MathF.PI / 180f);
        var b = go.Add<BoxCollider>();
        b.Size = size;
        return b;
    }

    private sealed class HitLog : Behaviour
    {
        public readonly List<MoverHit> Hits = new();
        protected internal override void OnMoverHit(in MoverHit hit) => Hits.Add(hit);
    }

    private static (CharacterMover mover, HitLog log) Walker(Vector3 feet, float slopeLimit = 45, float step = 0.3f)
    {
        var go = new SceneObject("walker");
        go.Transform.Position = feet;
        var m = go.Add<CharacterMover>();
        m.Radius = 0.5f;
        m.Height = 2;
        // Half the height plus the skin puts the capsule's bottom one skin width above the
        // transform, so a mover resting on ground at 0 has its transform at about 0.
        m.Center = new Vector3(0, 1 + m.SkinWidth, 0);
        m.SlopeLimit = slopeLimit;
        m.StepOffset = step;
        // The log must sit on the mover's own object to receive its hits.
        return (m, go.Add<HitLog>());
    }

    // Walks 40 moves of 0.1 along +Z with a little gravity, as a view's fixed step would.
    private static Vector3 Walk(CharacterMover m, Vector3 dir, int moves = 40)
    {
        // For a unit direction, 40 moves cover 4 units if nothing is in the way. The downward part
        // keeps the mover pressed to the ground.
        for (int i = 0; i < moves; i++) m.Move(dir * 0.1f - Vector3.UnitY * 0.05f);
        return m.Transform.Position;
    }

    private static void Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Fact]
    public void StandsOnTheGround()
    {
        Ground();
        var (m, _) = Walker(new Vector3(0, 0.5f, 0));
        // Asks for 2 units of fall from a height of 0.5, so the later moves press on ground
        // already reached.
        for (int i = 0; i < 20; i++) m.Move(-Vector3.UnitY * 0.1f);
        Assert.True(m.IsGrounded);
        Assert.Equal(0, m.Transform.Position.Y, 0.02f);
        Assert.True((m.Contacts & MoveContacts.Below) != 0);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        Ground();
        Box(new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1));          // a wall across +Z at z 2.5
        var (m, log) = Walker(Vector3.Zero);
        // The diagonal walk would cover about 2.83 along each axis, so an x above 2.5 means the
        // wall took hardly any of the sideways motion.
        var end = Walk(m, Vector3.Normalize(new Vector3(1, 0, 1)));
        Assert.InRange(end.Z, 1.8f, 2.0f);                              // stopped by the wall less radius and skin
        Assert.True(end.X > 2.5f, $"slid to x {end.X}");
        Assert.Contains(log.Hits, h => MathF.Abs(h.Normal.Z + 1) < 0.01f);
    }

    [Theory]
    [InlineData(0.3f, 0.4f, true)]
    [InlineData(0.5f, 0.4f, false)]
    public void ClimbsAStepNoHigherThanItsOffset(float height, float offset, bool climbs)
    {
        Ground();
        Box(new Vector3(0, height / 2, 4), new Vector3(20, height, 4));  // a step from z 2 to z 6
        var (m, _) = Walker(Vector3.Zero, step: offset);
        var end = Walk(m, Vector3.UnitZ);
        if (climbs)
        {
            Assert.True(end.Z > 2.5f, $"stopped at z {end.Z}");
            Assert.Equal(height, end.Y, 0.05f);
        }
        else
        {
            // The step's face is at z = 2, so a blocked mover of radius 0.5 stops near 1.5.
            Assert.InRange(end.Z, 1.3f, 1.55f);
            Assert.Equal(0, end.Y, 0.02f);
        }
    }

    [Theory]
    [InlineData(70, 60, false)]
    [InlineData(30, 60, true)]
    public void WalksUpSlopesWithinTheLimitOnly(float degrees, float limit, bool climbs)
    {
        Ground();
        // A long plank tilted about X so that it rises towards +Z from its foot near z 2.
        float len = 10, rad = degrees * MathF.PI / 180f;
        // Places the centre half a length up the slope from the foot: at 30 degrees that is y =
        // 2.5 and z = 6.33.
        var centre = new Vector3(0, MathF.Sin(rad) * len / 2, 2 + MathF.Cos(rad) * len / 2);
        // The angle is negated because a positive turn about X would lower the +Z end.
        Box(centre, new Vector3(20, 0.2f, len), -degrees);
        var (m, _) = Walker(Vector3.Zero, slopeLimit: limit);
        var end = Walk(m, Vector3.UnitZ, 60);
        if (climbs) Assert.True(end.Y > 1f, $"stayed at height {end.Y}");
        else Assert.True(end.Y < 0.45f, $"climbed to {end.Y}");
    }

    [Fact]
    public void HitsReachTheObjectsBehavioursWithTheMoveLeft()
    {
        Ground();
        Box(new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1));
        var (m, log) = Walker(new Vector3(0, 0, 1.9f));
        var contacts = m.Move(new Vector3(0, 0, 0.5f));
        Assert.True((contacts & MoveContacts.Sides) != 0);
        // The ground may be hit as well, so only hits facing back along Z are counted, and there
        // must be exactly one.
        var wall = Assert.Single(log.Hits, h => h.Normal.Z < -0.9f);
        Assert.Same(m, wall.Mover);
        // The wall's face at 2.5 less the radius leaves under 0.1 to travel from 1.9, so at least
        // 0.4 of the 0.5 move remains.
        Assert.InRange(wall.MoveLength, 0.4f, 0.5f);
    }

    [Fact]
    public void ABadMoveIsRefused()
    {
        var (m, _) = Walker(Vector3.Zero);
        Assert.Equal(MoveContacts.None, m.Move(new Vector3(float.NaN, 0, 0)));
        // The position must be untouched, since a NaN written there would spread into every later
        // move.
        Assert.Equal(Vector3.Zero, m.Transform.Position);
    }
}
