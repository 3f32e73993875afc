/*
 * Loads an air wall's effects and shows ripple pieces where the player touches the wall. Init
 * prepares a holder that cancels the wall's scale, then starts InitFx, which waits for the effects
 * named by the wall's config row and fills the piece list. Until that list is filled, OnPlayerHit
 * does nothing. Afterwards each contact is snapped to a fixed grid or ring slot, so repeated
 * touches land on identical positions and a slot still playing is skipped. OnDestroyed gives back
 * what the effect requests delivered and destroys the rest.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.Util;

namespace Game.Entity;

public enum BarrierType
{
    line = 0,
    round = 1,
    square = 2,
}

/// <summary>
/// An air wall: its own effect and, where the player's capsule touches it, a ripple of three pieces laid along the
/// wall, taken from five pieces made once and reused.
/// </summary>
public class ViewBarrier : ViewEntity
{
    public const int BarrierLayer = 22;
    public const int PieceCount = 5;
    private const float PieceSeconds = 1;
    // The wall's original angle conversion divides by this rounded value rather than by pi; kept so that the
    // piece angles match the other clients exactly (after rounding to one decimal either gives the same result).
    private const float RoundPi = 3.1415925f;

    /// <summary>
    /// Needs its value before Init runs, because Init derives radius and roundAngle only when it
    /// already reads round.
    /// </summary>
    public BarrierType barrierType;
    public float radius = 1;
    public float roundAngle;
    public SceneObject? airWallFx;
    public SceneObject? interactionFx;
    /// <summary>
    /// An empty helper under the holder: OnPlayerHit writes a world position to it and reads back
    /// the holder-local one.
    /// </summary>
    public SceneObject? tmpGo;

    /// <summary>The pieces; each busy for a second after it is switched on.</summary>
    public readonly List<Piece> interactionFxList = new();

    public int templetID;

    public sealed class Piece(SceneObject obj)
    {
        public readonly SceneObject Object = obj;
        internal double m_busyUntil = double.NegativeInfinity;

        /// <summary>
        /// Switching the object off frees the piece at once, even before its second is over.
        /// </summary>
        public bool IsBusy => EngineObject.IsAlive(Object) && Object.SelfActive && GameTime.Elapsed < m_busyUntil;
    }

    public virtual void Init(EntityCommon en)
    {
        m_entity ??= en;
        templetID = en.barrierId;
        var s = Transform.LocalScale;
        interactionFx = new SceneObject("InteractionFx", Transform);
        var holder = interactionFx.Transform;
        holder.LocalPosition = Vector3.Zero;
        holder.LocalRotation = Quaternion.Identity;
        // The inverse scale makes one local unit under the holder one unit in the wall's unscaled
        // space, so pieces are not stretched and can sit one unit apart. A wall scaled (10, 4, 1)
        // gives (0.1, 0.25, 1).
        holder.LocalScale = new Vector3(1 / s.X, 1 / s.Y, 1 / s.Z);
        tmpGo = new SceneObject("tmp", holder);
        if (barrierType == BarrierType.round)
        {
            // World-aligned, since RoundBaseAngle measures the contact from the world Z axis; a
            // ring turned with the wall would put the pieces elsewhere.
            holder.Rotation = Quaternion.Identity;
            radius = s.X * 0.5f;
            roundAngle = RoundAngle(radius);
        }
        StartRoutine(InitFx());
    }

    /// <summary>The angle in degrees of one unit-long piece on a ring of the radius, to one decimal (halves to even).</summary>
    public static float RoundAngle(float radius) =>
        MathF.Round(2 * MathF.Atan(0.5f / radius) * 180 / RoundPi, 1, MidpointRounding.ToEven);

    public IEnumerator InitFx()
    {
        var row = ConfigDataMP.NPC_airWalls?.GetNPC_airWall((uint)templetID).record;
        uint wallFx = (uint)(row?.m_airWallFx ?? 0), pieceFx = (uint)(row?.m_interactionFx ?? 0);
        if (wallFx != 0)
        {
            SceneObject? got = null;
            bool done = false;
            // The flag, not the object, ends the wait, so a request that delivers null still lets
            // the routine go on.
            ViewMonster.FxRequest(wallFx, Vector3.Zero, this, o => { got = o; done = true; });
            while (!done) yield return null;
            if (got != null && EngineObject.IsAlive(this))
            {
                got.Activate(true);
                got.Transform.SetParent(Transform, false);
                got.Transform.LocalPosition = Vector3.Zero;
                got.Transform.LocalRotation = Quaternion.Identity;
                // Undoes only the wall's height scale; width and depth still stretch with the
                // wall.
                got.Transform.LocalScale = new Vector3(1, 1 / Transform.LocalScale.Y, 1);
                airWallFx = got;
            }
        }
        if (pieceFx != 0)
        {
            SceneObject? got = null;
            bool done = false;
            ViewMonster.FxRequest(pieceFx, Vector3.Zero, this, o => { got = o; done = true; });
            while (!done) yield return null;
            if (got != null && EngineObject.IsAlive(this) && interactionFx != null)
            {
                got.Activate(false);
                got.Name = "interactionFx_0";
                got.Transform.SetParent(interactionFx.Transform, false);
                got.Transform.LocalPosition = new Vector3(0, -1000, 0);
                got.Transform.LocalRotation = Quaternion.Identity;
                got.Transform.LocalScale = Vector3.One;
                interactionFxList.Add(new Piece(got));
                for (int i = 1; i < PieceCount; i++)
                {
                    var copy = MyUtils.Instantiate(got, interactionFx.Transform);
                    copy.Name = "interactionFx_" + i;
                    interactionFxList.Add(new Piece(copy));
                }
            }
        }
        // Comes last so that the effects attached above get the layer too.
        MyUtils.SetLayerAndRestoreHUDLayer(Object, BarrierLayer, null);
    }

    /// <summary>A capsule contact of the player: three pieces where it touched, unless they already play there.</summary>
    public void OnPlayerHit(Vector3 point, Vector3 normal, ViewEntity? entity)
    {
        if (interactionFxList.Count == 0 || tmpGo == null || interactionFx == null) return;
        float y = entity?.m_hitPoint is { } hp && EngineObject.IsAlive(hp) ? hp.Position.Y : point.Y;
        var contact = new Vector3(point.X, y, point.Z);
        var tmp = tmpGo.Transform;
        tmp.Position = contact;
        var l = tmp.LocalPosition;
        // Snaps to whole units, with exact halves going down: 2.5 becomes 2 and 2.6 becomes 3.
        tmp.LocalPosition = new Vector3(MathF.Floor(l.X + 0.499f), l.Y, MathF.Floor(l.Z + 0.499f));
        float yaw = AngleDeg(normal, Transform.Forward);
        var step = Vector3.UnitX;
        float baseAngle = 0;
        switch (barrierType)
        {
            case BarrierType.round:
                baseAngle = RoundBaseAngle(contact - Position, roundAngle);
                break;
            // The normal is roughly square to the wall's forward, so this is a side face: the
            // pieces run along Z and turn by 90 degrees.
            case BarrierType.square when yaw is > 80 and < 100:
                step = Vector3.UnitZ;
                yaw = 90;
                break;
        }
        for (int i = -1; i <= 1; i++)
        {
            var p = tmp.LocalPosition + step * i;
            if (barrierType == BarrierType.round)
            {
                yaw = baseAngle + roundAngle * i;
                float rad = yaw * MathF.PI / 180;
                // Sine on X and cosine on Z put angle 0 at +Z, matching RoundBaseAngle. Height is
                // the holder's own, not the contact's.
                p = new Vector3(MathF.Round(MathF.Sin(rad) * radius, 1, MidpointRounding.ToEven), 0, MathF.Round(MathF.Cos(rad) * radius, 1, MidpointRounding.ToEven));
            }
            if (BusyAt(p)) continue;
            var piece = ChoosePiece(p);
            var t = piece.Object.Transform;
            t.LocalPosition = p;
            t.LocalEulerAngles = new Vector3(0, yaw, 0);
            // Off and on again, so a piece taken while still playing starts afresh.
            piece.Object.Activate(false);
            piece.Object.Activate(true);
            piece.m_busyUntil = GameTime.Elapsed + PieceSeconds;
        }
    }

    /// <summary>The middle of the unit piece of the ring that holds a contact in direction <paramref name="fromCentre"/>.</summary>
    public static float RoundBaseAngle(Vector3 fromCentre, float roundAngle)
    {
        float a = AngleDeg(Vector3.UnitZ, fromCentre);
        // The angle is unsigned; a negative Y here means the contact lies on the -X side.
        if (Vector3.Cross(Vector3.UnitZ, fromCentre).Y < 0) a = -a;
        int k = (int)(a / roundAngle);
        // The cast cuts toward zero, so a positive remainder moves to the next boundary, with 0.1
        // degree of tolerance. With pieces of 11.4, a = 30 gives k = 2, then 3, and a middle of
        // 28.5; a = -30 keeps k = -2 and gives -28.5.
        if (a - k * roundAngle > 0.1f) k++;
        return k * roundAngle - roundAngle * 0.5f;
    }

    private static float AngleDeg(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1, 1)) * 180 / MathF.PI;
    }

    // The engine's vector equality: closer than 1e-5.
    private static bool SameSpot(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private bool BusyAt(Vector3 p)
    {
        foreach (var piece in interactionFxList)
            if (piece.IsBusy && SameSpot(piece.Object.Transform.LocalPosition, p)) return true;
        return false;
    }

    /// <summary>
    /// Takes the first idle piece, or else the busy one farthest from the new spot. Needs a
    /// non-empty list, which OnPlayerHit checks.
    /// </summary>
    private Piece ChoosePiece(Vector3 p)
    {
        foreach (var piece in interactionFxList) if (!piece.IsBusy) return piece;
        Piece far = interactionFxList[0];
        float best = -1;
        foreach (var piece in interactionFxList)
        {
            float d = Vector3.DistanceSquared(piece.Object.Transform.LocalPosition, p);
            if (d > best) { best = d; far = piece; }
        }
        return far;
    }

    protected override void OnDestroyed()
    {
        if (airWallFx is { } wall) { airWallFx = null; ViewMonster.FxDespawn(wall); }
        for (int i = 0; i < interactionFxList.Count; i++)
        {
            var o = interactionFxList[i].Object;
            // Only the first piece came from an effect request; the others are copies. It is
            // handed back before the holder, its parent, is destroyed.
            if (i == 0) ViewMonster.FxDespawn(o);
            else if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        }
        interactionFxList.Clear();
        if (interactionFx is { } holder && EngineObject.IsAlive(holder)) EngineObject.Destroy(holder);
        base.OnDestroyed();
    }
}
