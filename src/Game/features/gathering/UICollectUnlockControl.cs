/*
 * Runs the ball puzzle from the joystick to the catch, and deals its targets and posts. OnAwake
 * finds the stick, plate, balls, words and effects by path, and the enable and disable hooks
 * attach the stick handlers. GenerateNewTarget resets the balls, lays the posts, picks two words
 * and only then opens canMoveBall, which lets stick moves free and push the balls. From then on
 * OnUpdate casts a ray from each word until a ball is caught there, and the catch flags hold until
 * the next reset. The spin, shake and haptic methods stand apart from this and act on bodies and
 * tweens that may be absent.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Ui;
using Game.Util;

namespace Game.Features;

/// <summary>
/// The native half of the ball-rolling unlock panel: the joystick tilts the eight-trigram plate and pushes two
/// balls; a ball that comes to rest over one of the two target words is caught there and reported on the bus.
/// It lays out the obstacle posts of a layout and, for the panel's second mode, sets the spin of three
/// bodies. The panel's script picks the words, the posts and decides when a target is won.
/// </summary>
public sealed class UICollectUnlockControl : Behaviour
{
    public const string JoystickAreaPath = "TaijiUnlockPanel/Left/JoystickLeftArea";
    public const string PlatePath = "TaijiUnlockPanel/Model/mesh_ty_baguayunzhu03";

    public int collectType = 1;
    public VirtualStick? m_ETCJoystick;
    public UiRect? m_trans;
    public Transform? m_BaGua;
    public RigidBody? m_ballArigidbody;
    public RigidBody? m_ballBrigidbody;
    /// <summary>
    /// Set by a catch and cleared by ResetBallPosition; while set, stick moves leave this ball
    /// kinematic.
    /// </summary>
    public bool gotBallA;
    public bool gotBallB;
    /// <summary>
    /// Local to each ball's own parent, so one value serves both balls.
    /// </summary>
    public Vector3 ballInitPos = new(0, 0.1f, 0);
    public Transform? m_wordsParent;
    public Transform? m_obstacleParent;
    public Transform? detectWordATransform;
    public Transform? detectWordBTransform;
    public Ray rayA, rayB;
    public RayHit hitA, hitB;
    public bool hasGetWord1;
    public bool hasGetWord2;
    public float m_forceMulti = 1;
    public Transform? tempT;
    public SceneObject? m_detectEffectA;
    public SceneObject? m_detectEffectB;
    public SceneObject? m_closeEffectA;
    public SceneObject? m_closeEffectB;
    public Vector3 effectInitPos = new(0, 0.2f, 0);
    public float m_plateAngleChange = 3;
    public bool canMoveBall;
    public int maxHorizontalNum = 4;
    public int maxVerticalNum = 2;
    public int maxPerHorizontalObstacles = 8;
    public List<int> perHorizontalObstacleNum = new();
    public int currentHorizontalNum = 1;
    public int currentVerticalNum = 1;
    public List<int> obstaclesList = new();
    /// <summary>
    /// Columns offered to the next row: the last laid row's picks and their neighbours, in pick
    /// order. It outlives a skipped row, so the row after it still continues from the last laid
    /// one.
    /// </summary>
    public List<int> availableHorizontalIndexes = new();
    /// <summary>
    /// Gap columns that the last laid row touches; the next laid row looks here for a column both
    /// share.
    /// </summary>
    public List<int> nextAvailableVerticalIndexes = new();
    public List<int> selectHorizontalIndexes = new();
    public List<int> randomVerticalIndexes = new();
    public List<int> generatedHorizontalNums = new();
    public List<int> generatedVerticalNums = new();
    public List<int> tempList = new();
    /// <summary>
    /// Size of the number range the closing post is drawn from; the words on the plate are counted
    /// from their parent's children instead.
    /// </summary>
    public int wordsNum = 24;
    public int temp;
    public int layer_3DModel;
    /// <summary>
    /// This class only reads this and the four fields below it; the methods using them do nothing
    /// for one that is not alive.
    /// </summary>
    public CameraShakeScript? m_cameraShakeControl;
    public TweenPosition? m_pointTween;
    public RigidBody? m_outsideRigidbody;
    public RigidBody? m_insideRigidbody;
    public RigidBody? m_middleRigidbody;

    private Action<Vector2>? m_onMove;
    private Action<VirtualStick>? m_onMoveEnd;

    // The deals of each context draw from a stream of their own, seeded as the engine's stream is, so that what
    // other parts draw from frame to frame before a panel opens does not change which words and posts it gets.
    private static readonly ConditionalWeakTable<EngineContext, Random> s_deals = new();

    /// <summary>Picks an index in [min, max); the context's own deal stream by default (tests may fix it).</summary>
    public Func<int, int, int> RandomRange { get; set; } = DealRange;

    /// <summary>An index in [min, max) (min when max ≤ min) from the current context's deal stream.</summary>
    public static int DealRange(int min, int max)
    {
        // An empty range returns without drawing, so it does not advance the stream.
        if (max <= min) return min;
        var context = EngineContext.Current;
        return s_deals.GetValue(context, c => new Random(c.Config.Seed)).Next(min, max);
    }

    protected override void OnAwake()
    {
        var t = Transform;
        m_trans = t.FindPath(JoystickAreaPath) as UiRect;
        var stick = m_trans != null ? m_trans.FindPath("JoystickLeft") : null;
        if (stick != null)
        {
            m_ETCJoystick = stick.Object.Get<VirtualStick>();
            (stick.Object.Get<UiGroup>() ?? stick.Object.Add<UiGroup>()).Alpha = 1;
        }
        if (m_ETCJoystick != null) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER, [m_ETCJoystick]);
        // The ray test needs a usable mask; when the name lookup gives 0, the mask is built from
        // the layer's number.
        layer_3DModel = Layers.Mask("3DModel");
        if (layer_3DModel == 0) layer_3DModel = 1 << (int)LayerName.Model3D;
        m_BaGua = t.FindPath(PlatePath);
        if (m_BaGua != null)
        {
            m_ballArigidbody = m_BaGua.FindPath("balls/pos1/mesh_ty_baguayunzhu03_01")?.Object.Get<RigidBody>();
            m_ballBrigidbody = m_BaGua.FindPath("balls/pos2/mesh_ty_baguayunzhu03_02")?.Object.Get<RigidBody>();
            // The balls stay still until a stick move is let through by canMoveBall.
            if (m_ballArigidbody != null) m_ballArigidbody.IsKinematic = true;
            if (m_ballBrigidbody != null) m_ballBrigidbody.IsKinematic = true;
            m_wordsParent = m_BaGua.FindPath("words");
            m_obstacleParent = m_BaGua.FindPath("positions");
        }
        if (m_wordsParent != null)
        {
            // The effects start under these two words, but PutEffects moves them to the chosen
            // targets, so these references are kept and not looked up again.
            m_detectEffectA = m_wordsParent.FindPath("午/c_tuoluoyi")?.Object;
            m_detectEffectB = m_wordsParent.FindPath("丙/c_tuoluoyi")?.Object;
            m_closeEffectA = m_wordsParent.FindPath("午/c_tuoluoyi_end")?.Object;
            m_closeEffectB = m_wordsParent.FindPath("丙/c_tuoluoyi_end")?.Object;
        }
        if (m_BaGua == null) Log.Error($"unlock puzzle: the panel has no plate at \"{PlatePath}\"; the balls do not move");
    }

    protected override void OnEnabled()
    {
        if (m_ETCJoystick == null) return;
        // The delegates are kept in fields so that OnDisabled removes the very instances added
        // here; a second lambda would not compare equal and the handler would stay attached.
        m_onMove ??= OnJoystickMove;
        m_onMoveEnd ??= _ => OnJoystickMoveEnd();
        m_ETCJoystick.Move += m_onMove;
        m_ETCJoystick.MoveEnd += m_onMoveEnd;
    }

    protected override void OnDisabled()
    {
        if (m_ETCJoystick == null) return;
        if (m_onMove != null) m_ETCJoystick.Move -= m_onMove;
        if (m_onMoveEnd != null) m_ETCJoystick.MoveEnd -= m_onMoveEnd;
    }

    /// <summary>
    /// The tilt goes to the parent of "positions", which OnAwake found directly under m_BaGua, so
    /// posts, words and balls tilt together.
    /// </summary>
    private Transform? Plate => m_obstacleParent != null ? m_obstacleParent.Parent : null;

    public void OnJoystickMove(Vector2 move)
    {
        if (!canMoveBall) return;
        // A ball is freed by the first move after a reset, unless a word has already caught it.
        if (IsAlive(m_ballArigidbody) && m_ballArigidbody.IsKinematic && !gotBallA) m_ballArigidbody.IsKinematic = false;
        if (IsAlive(m_ballBrigidbody) && m_ballBrigidbody.IsKinematic && !gotBallB) m_ballBrigidbody.IsKinematic = false;
        // Stick x pushes along world x and stick y along world z; the plate's tilt does not enter
        // into the force.
        var force = new Vector3(move.X * m_forceMulti, 0, move.Y * m_forceMulti);
        if (IsAlive(m_ballArigidbody)) m_ballArigidbody.AddForce(force);
        if (IsAlive(m_ballBrigidbody)) m_ballBrigidbody.AddForce(force);
        // A full push tilts by 3 degrees: stick (0, 1) gives 3 about x, and stick (1, 0) gives -3
        // about z.
        if (Plate is { } plate) plate.LocalEulerAngles = new Vector3(move.Y * m_plateAngleChange, 0, -move.X * m_plateAngleChange);
    }

    /// <summary>
    /// Only levels the plate; no force is applied here, and the balls are not stopped.
    /// </summary>
    public void OnJoystickMoveEnd()
    {
        if (Plate is { } plate) plate.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (collectType != 1) return;
        // A caught word is not tested again, so each word reports one catch per target.
        if (!hasGetWord1 && detectWordATransform != null) hasGetWord1 = TestWord(detectWordATransform, ref rayA, ref hitA, m_detectEffectA, m_closeEffectA);
        if (!hasGetWord2 && detectWordBTransform != null) hasGetWord2 = TestWord(detectWordBTransform, ref rayB, ref hitB, m_detectEffectB, m_closeEffectB);
    }

    /// <summary>
    /// Casts one unit along the word's up direction. Either ball may satisfy either word; which one
    /// it was is settled afterwards by comparing bodies. Returns true only when a ball has been
    /// fixed in place.
    /// </summary>
    private bool TestWord(Transform word, ref Ray ray, ref RayHit hit, SceneObject? detect, SceneObject? close)
    {
        if (!IsAlive(word)) return false;
        ray = new Ray(word.Position, word.Up);
        if (!Physics.CastRay(ray, out hit, 1, layer_3DModel) || hit.Object is not { } ball) return false;
        var body = ball.Get<RigidBody>();
        if (body == null) return false;
        // Stops the physics from moving the ball before it is placed by hand.
        body.IsKinematic = true;
        tempT = ball.Transform.Parent;
        // Borrowing the word as parent turns the centring into zeroing local x and z while the
        // height stays; the ball then goes back to its own parent.
        ball.Transform.SetParent(word, true);
        ball.Transform.LocalPosition = new Vector3(0, ball.Transform.LocalPosition.Y, 0);
        ball.Transform.SetParent(tempT, true);
        if (IsAlive(detect)) detect.Activate(false);
        if (IsAlive(close)) close.Activate(true);
        EventMgr.Instance.SendEvent(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, [word.Object.Name]);
        // A caught ball no longer takes part in collisions; ResetBallPosition enables its sphere
        // collider again.
        if (hit.Collider is { } collider) collider.Enabled = false;
        if (body == m_ballArigidbody) gotBallA = true;
        if (body == m_ballBrigidbody) gotBallB = true;
        return true;
    }

    /// <summary>A new target: balls back, the posts of <paramref name="s"/>, two target words shown in the two texts.</summary>
    public void GenerateNewTarget(UiText? a, UiText? b, string? s)
    {
        // The posts are drawn before the words from the same stream, so swapping these steps would
        // change the deal a given seed produces.
        ResetBallPosition();
        RandomObstacle(s);
        int c = m_wordsParent != null ? m_wordsParent.ChildCount : 0;
        if (c > 0)
        {
            // The first word comes from the lower part and the second from the rest, so they never
            // coincide: with 24 words, indexes 0 to 12 and 13 to 23. With one or two words the
            // second range is empty and no second word is picked. The Min keeps a replaced
            // RandomRange inside the list.
            detectWordATransform = m_wordsParent!.GetChild(Math.Min(c - 1, RandomRange(0, c / 2 + 1)));
            if (a != null) a.Text = detectWordATransform.Object.Name;
            PutEffects(detectWordATransform, m_detectEffectA, m_closeEffectA);
            if (c / 2 + 1 < c)
            {
                detectWordBTransform = m_wordsParent.GetChild(RandomRange(c / 2 + 1, c));
                if (b != null) b.Text = detectWordBTransform.Object.Name;
                PutEffects(detectWordBTransform, m_detectEffectB, m_closeEffectB);
            }
        }
        // Comes last because ResetBallPosition closed this gate; opening it earlier would let the
        // stick push balls on a half-built target.
        canMoveBall = true;
    }

    private void PutEffects(Transform word, SceneObject? detect, SceneObject? close)
    {
        foreach (var fx in new[] { detect, close })
        {
            if (!IsAlive(fx)) continue;
            // The effect does not keep its world position; the next line sets it 0.2 above the
            // word in the word's own space.
            fx.Transform.SetParent(word, false);
            fx.Transform.LocalPosition = effectInitPos;
        }
    }

    /// <summary>
    /// Closes the stick gate, then undoes what a catch changed: flags, colliders and effects. The
    /// gate stays closed until GenerateNewTarget opens it, so calling this alone leaves the balls
    /// locked.
    /// </summary>
    public void ResetBallPosition()
    {
        canMoveBall = false;
        foreach (var ball in new[] { m_ballArigidbody, m_ballBrigidbody })
        {
            if (!IsAlive(ball)) continue;
            ball.IsKinematic = true;
            ball.Transform.LocalPosition = ballInitPos;
            if (ball.Object.Get<SphereCollider>() is { } sphere) sphere.Enabled = true;
        }
        gotBallA = gotBallB = false;
        hasGetWord1 = hasGetWord2 = false;
        if (IsAlive(m_detectEffectA)) m_detectEffectA.Activate(true);
        if (IsAlive(m_detectEffectB)) m_detectEffectB.Activate(true);
        if (IsAlive(m_closeEffectA)) m_closeEffectA.Activate(false);
        if (IsAlive(m_closeEffectB)) m_closeEffectB.Activate(false);
        OnJoystickMoveEnd();
    }

    /// <summary>Shows exactly the posts (children of "positions" named by number) that the layout names.</summary>
    public void RandomObstacle(string? s)
    {
        // The list is built even without a post parent, so the random stream advances the same way
        // in both cases. An empty layout gives an empty list, which hides all children.
        var posts = GetObstacleList(s);
        if (m_obstacleParent == null) return;
        for (int k = 0; k < m_obstacleParent.ChildCount; k++)
        {
            var child = m_obstacleParent.GetChild(k).Object;
            bool on = int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && posts.Contains(n);
            child.Activate(on);
        }
    }

    /// <summary>
    /// The post names for a layout of posts per row ("2;0;3"): row r holds posts 20r − 10 + k, the gap below
    /// row r + 1 holds 20r + k (k = 1 … 8), and the closing post is one of 20R + 1 … 20R + 24. The same list every call.
    /// </summary>
    public List<int> GetObstacleList(string? perSum)
    {
        // The returned list is this shared field and the next call clears it, so a caller that
        // needs the numbers longer must copy them.
        obstaclesList.Clear();
        if (string.IsNullOrEmpty(perSum)) return obstaclesList;
        var pieces = perSum.Split(';');
        perHorizontalObstacleNum.Clear();
        foreach (var piece in pieces)
            perHorizontalObstacleNum.Add(int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0);
        int rows = pieces.Length;
        maxHorizontalNum = rows;
        maxVerticalNum = rows - 1;
        currentHorizontalNum = currentVerticalNum = 1;
        availableHorizontalIndexes.Clear();
        nextAvailableVerticalIndexes.Clear();
        generatedHorizontalNums.Clear();
        generatedVerticalNums.Clear();
        while (currentHorizontalNum <= maxHorizontalNum)
        {
            int r = currentHorizontalNum;
            if (r == maxHorizontalNum)
            {
                // Equals 20R + 1 for R rows: with three rows, (2 + 3) * 10 + 11 = 61, so the
                // closing post is one of 61 to 84. It is added before the last row is laid and
                // stays even if that row fails.
                int first = (maxHorizontalNum - 1 + maxHorizontalNum) * 10 + 11;
                temp = RandomRange(first, first + wordsNum);
                obstaclesList.Add(temp);
            }
            int wanted = perHorizontalObstacleNum[r - 1];
            // Zero, negative or unreadable counts skip the row. Both counters still advance, which
            // leaves a gap for the next laid row to fill.
            if (wanted < 1)
            {
                generatedHorizontalNums.Add(r);
                currentHorizontalNum++;
                currentVerticalNum++;
                continue;
            }
            // On failure the posts gathered so far are still returned.
            if (!LayRow(r, wanted)) return obstaclesList;
        }
        return obstaclesList;
    }

    // One row's posts and the gap posts it shares with the last laid row; false when the row cannot be laid.
    private bool LayRow(int r, int wanted)
    {
        // Columns carried over from the last laid row stay at the front, and the missing ones of 1
        // to 8 are appended behind them. The first pick can therefore be limited to the carried
        // ones by its bound alone.
        int carried = availableHorizontalIndexes.Count;
        for (int p = 1; p <= maxPerHorizontalObstacles; p++)
            if (!availableHorizontalIndexes.Contains(p)) availableHorizontalIndexes.Add(p);
        selectHorizontalIndexes.Clear();
        for (int k = 0; k < wanted; k++)
        {
            // The first pick touches the last laid row, which keeps the rows connected; further
            // picks may be any column left. In the first laid row it is one of columns 1 to
            // wanted. A count above 8 runs out of columns and fails before any of this row's posts
            // are added.
            int bound = k == 0 ? (carried > 0 ? carried : wanted) : availableHorizontalIndexes.Count;
            if (bound > availableHorizontalIndexes.Count || availableHorizontalIndexes.Count == 0) return false;
            int index = RandomRange(0, bound);
            selectHorizontalIndexes.Add(availableHorizontalIndexes[index]);
            // Removing the column keeps it from being picked twice in the row.
            availableHorizontalIndexes.RemoveAt(index);
        }
        // Column 3 of row 2 becomes post 40 - 10 + 3 = 33.
        foreach (int p in selectHorizontalIndexes) obstaclesList.Add(20 * r - 10 + p);
        availableHorizontalIndexes.Clear();
        foreach (int p in selectHorizontalIndexes)
            foreach (int q in (ReadOnlySpan<int>)[p, p - 1, p + 1])
            {
                // Neighbours stop at the edges: a pick of 1 offers 1 and 2, a pick of 8 offers 8
                // and 7.
                int c = Math.Clamp(q, 1, maxPerHorizontalObstacles);
                if (!availableHorizontalIndexes.Contains(c)) availableHorizontalIndexes.Add(c);
            }
        generatedHorizontalNums.Add(r);
        currentHorizontalNum++;
        // The previous row's gap columns are set aside before this row's replace them, since the
        // shared ones are found by comparing the two.
        tempList.Clear();
        tempList.AddRange(nextAvailableVerticalIndexes);
        nextAvailableVerticalIndexes.Clear();
        randomVerticalIndexes.Clear();
        foreach (int p in selectHorizontalIndexes)
            foreach (int q in (ReadOnlySpan<int>)[p, p + 1 > maxPerHorizontalObstacles ? 1 : p + 1])
            {
                if (!nextAvailableVerticalIndexes.Contains(q)) nextAvailableVerticalIndexes.Add(q);
                if (tempList.Contains(q) && !randomVerticalIndexes.Contains(q)) randomVerticalIndexes.Add(q);
            }
        if (randomVerticalIndexes.Count > 0)
        {
            int q = randomVerticalIndexes[RandomRange(0, randomVerticalIndexes.Count)];
            // Walks back to the last filled gap, using one column throughout. In "2;0;3", row 3
            // fills gaps 2 and 1 with posts 40 + q and 20 + q, bridging the skipped row.
            for (int g = currentVerticalNum - 1; g >= 1; g--)
            {
                if (generatedVerticalNums.Contains(g)) break;
                generatedVerticalNums.Add(g);
                obstaclesList.Add(20 * g + q);
            }
        }
        currentVerticalNum++;
        return true;
    }

    public void Vibration() => MyUtils.TriggerImpactHaptic(EnumHapticType.LightImpact);

    public void PointSuccess()
    {
        if (!IsAlive(m_pointTween)) return;
        // The handler is set before the tween starts, so the heavy haptic comes at its end.
        m_pointTween.SetOnFinished(() => MyUtils.TriggerImpactHaptic(EnumHapticType.HeavyImpact));
        m_pointTween.PlayForward();
    }

    public void CameraShake()
    {
        if (IsAlive(m_cameraShakeControl)) m_cameraShakeControl.Shake();
    }

    /// <summary>
    /// Stops the outside and inside bodies; the middle one keeps its spin, which only
    /// SetAngularVelocity changes here.
    /// </summary>
    public void ResetAngularVelocity()
    {
        if (IsAlive(m_outsideRigidbody)) m_outsideRigidbody.AngularVelocity = Vector3.Zero;
        if (IsAlive(m_insideRigidbody)) m_insideRigidbody.AngularVelocity = Vector3.Zero;
    }

    public void SetAngularVelocity(float velocityX, float velocityY, float velocityZ)
    {
        if (IsAlive(m_middleRigidbody)) m_middleRigidbody.AngularVelocity = new Vector3(velocityX, velocityY, velocityZ);
    }

    /// <summary>
    /// The two bodies are driven in opposite directions: adding 2 gives the outside +2 and the
    /// inside -2 about y, on top of their present spin.
    /// </summary>
    public void AddAngularVelocity(float add)
    {
        if (IsAlive(m_outsideRigidbody)) m_outsideRigidbody.AngularVelocity += new Vector3(0, add, 0);
        if (IsAlive(m_insideRigidbody)) m_insideRigidbody.AngularVelocity += new Vector3(0, -add, 0);
    }

    /// <summary>
    /// The parameter hides the field of the same name, so the closing post's number kept there is
    /// not touched.
    /// </summary>
    public void SetAngularDrag(float temp)
    {
        if (IsAlive(m_outsideRigidbody)) m_outsideRigidbody.AngularDrag = temp;
        if (IsAlive(m_insideRigidbody)) m_insideRigidbody.AngularDrag = temp;
    }

    /// <summary>True while both the inside and the outside body spin below 0.1 about y (signed: a reverse spin counts).</summary>
    public bool AngularVelocityYisZero() =>
        IsAlive(m_insideRigidbody) && IsAlive(m_outsideRigidbody) && m_insideRigidbody.AngularVelocity.Y < 0.1f && m_outsideRigidbody.AngularVelocity.Y < 0.1f;
}
