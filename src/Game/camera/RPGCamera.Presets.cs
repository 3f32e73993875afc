/*
 * Decides which camera preset is shown and turns it into orbit targets. Push compares the
 * request's priority with that of m_currentCameraId: a lower one is parked in m_cameraParams,
 * otherwise the live entry is parked and the new one goes to RefreshCamera. RefreshCamera sets
 * smooth times, lock and focus, then hands the orbit to SetCameraPara, which writes the yaw, pitch
 * and distance targets. A revert takes an entry back off the list or falls back to the default
 * preset. On entering a scene the current orbit is saved before the new space's camera is chosen,
 * because that choice overwrites the orbit.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Cameras;

/// <summary>The preset stack: pushes, reverts, applying an entry, the space's default camera and the remembered open-world orbit.</summary>
public sealed partial class RPGCamera
{
    /// <summary>
    /// Entries waiting to be shown, in ascending priority, so the last one is the next to return.
    /// Store restores this order after each add, and OnRevertCameraParam relies on it when it pops
    /// the end.
    /// </summary>
    private readonly List<CameraParamInfo> m_cameraParams = new();
    /// <summary>
    /// The entry last applied by RefreshCamera, or recorded by a keep-only revert. Push parks it
    /// before showing another, so it must still describe the outgoing preset at that moment.
    /// </summary>
    private CameraParamInfo? m_lastCameraParamInfo;
    /// <summary>
    /// Zero means no preset is current, which lets the next Push through whatever its priority.
    /// </summary>
    public uint m_currentCameraId = GlobalConst.DefaultCameraId;
    /// <summary>
    /// One array reused by each GetCameraParaStr call. Whoever keeps the returned list sees later
    /// orbits in it, not a snapshot.
    /// </summary>
    private readonly List<float[]> curCameraPara = [new float[3]];
    private List<int>? dunCamId;
    private Transform? m_tempTarget;
    private Routine? m_lockRoutine;

    public IReadOnlyList<CameraParamInfo> StoredPresets => m_cameraParams;

    public CameraParamInfo? LiveEntry => m_lastCameraParamInfo;

    // ---- ids ----

    /// <summary>A preset id from an event argument: unsigned, signed or long numbers, or decimal text; another type is id 0; text that is not an unsigned decimal is refused.</summary>
    internal static bool TryReadId(object? arg, out uint id)
    {
        switch (arg)
        {
            // The casts wrap instead of failing, so -1 becomes 4294967295. Text is stricter:
            // NumberStyles.None refuses signs and spaces, so "-1" is rejected.
            case uint u: id = u; return true;
            case int i: id = unchecked((uint)i); return true;
            case long l: id = unchecked((uint)l); return true;
            case string s:
                if (uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out id)) return true;
                DebugZeph.LogWarning($"camera: preset id \"{s}\" is not a number; the request is ignored");
                return false;
            default: id = 0; return true;
        }
    }

    /// <summary>
    /// An id missing from the table ranks 0, the lowest value an unsigned priority can have.
    /// </summary>
    private static uint PriorityOf(uint id) => CameraTables.Preset(id)?.m_cameraPriority ?? 0;

    /// <summary>
    /// Equal priority passes here, so a newer request replaces its peer, while AboveCurrent demands
    /// a strictly higher one.
    /// </summary>
    private bool AtLeastCurrent(uint id) => m_currentCameraId == 0 || PriorityOf(id) >= PriorityOf(m_currentCameraId);

    private bool AboveCurrent(uint id) => PriorityOf(id) > PriorityOf(m_currentCameraId);

    private uint DefaultPresetId => is25DView ? GlobalConst.Default25DCameraId : GlobalConst.DefaultCameraId;

    // ---- events ----

    private void OnSetCameraParam(object[] args)
    {
        if (!IsAlive(UsedCamera) || !m_hasInit || args is not { Length: 1 }) return;
        CameraSetParam param;
        if (args[0] is CameraSetParam p) param = p;
        else if (TryReadId(args[0], out var id)) param = new CameraSetParam { CameraId = id };
        else return;
        Push(param);
    }

    /// <summary>Shows the request when its priority is at least that of the preset on screen, else stores it.</summary>
    public void Push(CameraSetParam param)
    {
        var preset = CameraTables.Preset(param.CameraId);
        var entry = new CameraParamInfo
        {
            Param = param.Copy(),
            Face = true,
            CameraStr = preset?.m_value,
            Fov = preset?.m_fov ?? 0,
        };
        // Zero is replaced before the entry reaches RefreshCamera, where a smooth time of 0 or
        // less means an immediate step.
        if (entry.Param.SmoothTime == 0) entry.Param.SmoothTime = originMouseSmoothTime;
        if (!AtLeastCurrent(param.CameraId))
        {
            Store(entry, completeByCurrent: false);
            return;
        }
        PauseSmart();
        StopSideOffset(immediately: true);
        // The outgoing entry has to be stored before RefreshCamera, which moves the orbit that
        // Store reads and overwrites m_lastCameraParamInfo.
        if (m_lastCameraParamInfo != null) Store(m_lastCameraParamInfo, completeByCurrent: true);
        RefreshCamera(entry);
    }

    /// <summary>
    /// Completes the entry in place and inserts it by priority. An open preset leaving the screen,
    /// or an id without a table row, takes the current orbit; others take the table's values.
    /// </summary>
    private void Store(CameraParamInfo entry, bool completeByCurrent)
    {
        if (entry.Param.SmoothTime == 0) entry.Param.SmoothTime = originMouseSmoothTime;
        var preset = CameraTables.Preset(entry.CameraId);
        // Entries completed from the current orbit all hold the one shared record, as the stack has always done.
        entry.CameraStr = preset == null || (completeByCurrent && preset.m_isOpen != 0) ? GetCameraParaStr() : preset.m_value;
        entry.Priority = (int)(preset?.m_cameraPriority ?? 0);
        entry.Fov = preset != null && preset.m_fov > 0 ? preset.m_fov : m_defaultFov;
        // A stored entry comes back with its yaw taken as absolute, no longer relative to the
        // target's facing.
        entry.Face = false;
        m_cameraParams.Add(entry);
        // Swaps until priorities ascend, compared unsigned because the field is an int holding an
        // unsigned value. Equal priorities may change places: adding 4 to 3, 5a, 5b gives 3, 4,
        // 5b, 5a.
        for (int i = 0; i < m_cameraParams.Count; i++)
            for (int j = i; j < m_cameraParams.Count; j++)
                if ((uint)m_cameraParams[j].Priority < (uint)m_cameraParams[i].Priority)
                    (m_cameraParams[i], m_cameraParams[j]) = (m_cameraParams[j], m_cameraParams[i]);
    }

    private void OnRevertCameraParam(object[] args)
    {
        CameraParamInfo? candidate = null;
        bool livePopped = false, keepOnly = false;
        if (args is { Length: > 0 })
        {
            if (!TryReadId(args[0], out var id)) return;
            keepOnly = args.Length > 1 && args[1] is true;
            if (m_cameraParams.Count > 0)
            {
                // Reverting the shown preset pops the highest stored entry, which is applied
                // without a priority check. Reverting a stored one removes it and offers its lower
                // neighbour, which must outrank the current preset to be shown.
                if (id == m_currentCameraId)
                {
                    candidate = m_cameraParams[^1];
                    m_cameraParams.RemoveAt(m_cameraParams.Count - 1);
                    livePopped = true;
                }
                else
                {
                    int at = m_cameraParams.FindIndex(e => e.CameraId == id);
                    if (at >= 0)
                    {
                        m_cameraParams.RemoveAt(at);
                        candidate = at > 0 ? m_cameraParams[at - 1] : null;
                    }
                }
            }
            if (candidate == null && id != m_currentCameraId && m_cameraParams.TrueForAll(e => e.CameraId != id))
                DebugZeph.LogWarning($"camera: revert of preset {id}, which is neither shown nor stored; the default is applied");
        }
        // Without a candidate the default is applied, even when keepOnly was asked for. With one,
        // keepOnly changes just the live entry; the orbit and m_currentCameraId stay as they are.
        if (candidate == null) RefreshCamera(DefaultEntry());
        else if (keepOnly) m_lastCameraParamInfo = candidate;
        else if (livePopped || AboveCurrent(candidate.CameraId)) RefreshCamera(candidate);
        ResumeSmart();
    }

    private CameraParamInfo DefaultEntry()
    {
        uint id = DefaultPresetId;
        var preset = CameraTables.Preset(id);
        // SmoothTime stays 0 because this entry bypasses Push, so RefreshCamera applies it at
        // once. If a later Push parks it, Store swaps the 0 for the initial smooth time and its
        // return is smoothed.
        return new CameraParamInfo
        {
            Param = new CameraSetParam { CameraId = id, SmoothTime = 0 },
            CameraStr = preset?.m_value,
            Fov = preset?.m_fov ?? 0,
            Face = false,
        };
    }

    private void OnClearCameraStack(object[] args)
    {
        m_currentCameraId = 0;
        m_cameraParams.Clear();
    }

    // ---- applying ----

    /// <summary>Applies an entry: smooth times, the lock, the focus, the orbit, the entity layers and the NPC pitch.</summary>
    public void RefreshCamera(CameraParamInfo entry)
    {
        var p = entry.Param;
        // A change of focus object, or a focus that has died, forces -1, so the camera jumps
        // instead of gliding between two targets.
        bool targetChanged = !ReferenceEquals(p.Target, m_focusTarget) || (m_focusTarget is not null && !IsAlive(m_focusTarget));
        float smooth = targetChanged ? -1 : p.SmoothTime;
        MouseSmoothTime = smooth;
        DistanceSmoothTime = smooth;

        // A pending lock from the previous preset must be stopped first, or it would set
        // LockCamera after this preset had cleared it.
        m_lockRoutine?.Stop();
        m_lockRoutine = null;
        if (p.Lock)
        {
            // The lock falls 0.1 s after the smooth time: 0.3 gives a wait of 0.4 s, while the
            // instant value -1 gives -0.9 and locks right away.
            float wait = DistanceSmoothTime + 0.1f;
            if (DistanceSmoothTime + 0.1f <= 0.001f) LockCamera = true;
            else m_lockRoutine = StartRoutine(LockAfter(wait));
        }
        else LockCamera = false;

        // A fixed position takes precedence over Target. It is carried by one helper object,
        // created on first use and moved for later requests.
        if (p.TargetPosition is { } at)
        {
            m_tempTarget ??= new SceneObject("CameraTempTarget").Transform;
            m_tempTarget.Position = at;
            m_focusTarget = m_tempTarget;
        }
        else m_focusTarget = p.Target != null && IsAlive(p.Target) ? p.Target : null;
        if (m_focusTarget != null) m_focusPivot = p.PivoitPosition ?? FocusPivotOf(m_focusTarget);

        // An explicit YAngle is an absolute yaw, so it switches off the facing-relative turn.
        SetCameraPara(p.CameraId, entry.CameraStr, entry.Fov, p.YAngle.HasValue ? false : entry.Face, p.BigAngle, p.YAngle, p.TargetDir, p.Distance);
        // An instant preset is stepped here, after the targets are set and before FrameNpc
        // measures from the camera's position.
        if (smooth <= 0) LateStep();
        MyUtils.IsEntityNotRender(p.DoNotRenderEntity, true);
        FrameNpc(p);
        m_lastCameraParamInfo = entry;
    }

    private System.Collections.IEnumerator LockAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        LockCamera = true;
        m_lockRoutine = null;
    }

    private Vector3 FocusPivotOf(Transform focus)
    {
        // The pivot keeps height alone: a neck 1.5 above the focus gives (0, 1.5, 0). The head
        // fallback uses its local height less 0.5.
        if (MyUtils.FindTransform(focus, "Bip001 Neck") is { } neck) return new Vector3(0, neck.Position.Y - focus.Position.Y, 0);
        if (MyUtils.FindTransform(focus, "head") is { } head) return new Vector3(0, head.LocalPosition.Y - 0.5f, 0);
        return m_defaultPivot;
    }

    /// <summary>
    /// Result of the last bone search, reused while the same NPC stands at exactly the same
    /// position; bone movement from animation is then not picked up.
    /// </summary>
    private Transform? m_lastNpc;
    private Vector3 m_lastNpcPosition, m_lastNpcPoint;
    private float m_lastNpcBias;

    private void FrameNpc(CameraSetParam p)
    {
        if (!IsAlive(UsedCamera)) return;
        var cam = UsedCamera!.Transform;
        uint tail = p.CameraId % 100;
        if (p.NPC == null || !IsAlive(p.NPC) || tail is 2 or 3 or 8 or 9)
        {
            // Resetting the rotation removes the pitch that an earlier NPC preset left on the
            // camera.
            cam.LocalRotation = Quaternion.Identity;
            return;
        }
        Vector3 point;
        float bias;
        if (ReferenceEquals(p.NPC, m_lastNpc) && p.NPC.Position == m_lastNpcPosition)
        {
            point = m_lastNpcPoint;
            bias = m_lastNpcBias;
        }
        else if (MyUtils.FindTransform(p.NPC, "Bip001 Neck") is { } neck)
        {
            point = neck.Position;
            bias = NPCNeckOffsetAngle;
        }
        else if (MyUtils.FindTransform(p.NPC, "head") is { } head)
        {
            point = head.Position;
            bias = NPCHeadOffsetAngle;
        }
        else
        {
            cam.LocalRotation = Quaternion.Identity;
            return;
        }
        var c = cam.Position;
        float horizontal = new Vector2(point.X - c.X, point.Z - c.Z).Length();
        // Looks down when the camera is higher: 2 above the point at 2 horizontal distance is 45
        // degrees, plus the bias scaled by the field of view. The 1e-4 floor avoids dividing by
        // zero when the camera is straight above.
        float pitch = MathF.Atan((c.Y - point.Y) / Math.Max(1e-4f, horizontal)) * Rotations.Rad2Deg + bias * UsedCamera.FieldOfView;
        var e = cam.LocalEulerAngles;
        cam.LocalEulerAngles = new Vector3(pitch, e.Y, e.Z);
        m_lastNpc = p.NPC;
        m_lastNpcPosition = p.NPC.Position;
        m_lastNpcPoint = point;
        m_lastNpcBias = bias;
    }

    /// <summary>Sets the orbit directly, outside the stack. An entry without orbit values keeps the current orbit.</summary>
    public void SetCameraPara(uint cameraId, List<float[]>? cameraDatas, float fov, bool isFaced, bool isBigAngle, float? yAngle, float? targetDir, float? distance)
    {
        // The id changes even when the orbit values are missing, whereas m_lastCameraParamInfo is
        // left to RefreshCamera.
        m_currentCameraId = cameraId;
        float[] v;
        if (cameraDatas is { Count: > 0 } && cameraDatas[0] is { Length: >= 3 } first) v = first;
        else
        {
            DebugZeph.LogWarning($"camera: preset {cameraId} has no orbit values; the current orbit is kept");
            v = GetCameraParaStr()[0];
            isFaced = false;
            // Expresses the yaw target as the short delta from the smoothed yaw, so the turn
            // already under way carries on. Facing is switched off above, as this yaw is already
            // absolute.
            yAngle ??= mouseXSmooth % 360 + MathX.DeltaAngle(mouseXSmooth % 360, mouseX % 360);
        }
        float yaw = yAngle ?? v[0];
        float pitch = is25DView && DunCamIds().Contains((int)cameraId) ? CameraTables.ConstFloat("25DCameraYRotation") : v[1];
        float dist = distance ?? v[2];
        // The start values are taken before the facing is added, so StartMouseX holds the preset's
        // own yaw.
        StartMouseX = yaw;
        StartMouseY = pitch;
        StartDistance = dist;
        if (isFaced)
        {
            float facing = targetDir ?? (TargetTrans?.EulerAngles.Y ?? 0);
            // A preset yaw of 180 equals the target's facing and 0 is its opposite: 180 with
            // facing 90 gives 90.
            yaw += facing - 180;
        }
        // The yaw is unbounded, so the target is set as a delta from the smoothed value. With
        // mouseXSmooth 730 and yaw 350, d is 350 - 10 = 340, wrapped to -20, and mouseX becomes
        // 710.
        float d = yaw - mouseXSmooth % 360;
        if (d > 180) d -= 360;
        else if (d < -180) d += 360;
        if (isBigAngle)
        {
            // BigAngle takes the long way round: 20 becomes -340. Deltas of 0 and ±180 are left
            // alone.
            if (d > 0 && d < 180) d -= 360;
            else if (d > -180 && d < 0) d += 360;
        }
        mouseX = mouseXSmooth + d;
        mouseY = desiredMouseY = pitch;
        desiredDistance = dist;
        if (IsAlive(UsedCamera))
        {
            // The optional second array is the camera's local position. Without it the position
            // returns to zero, which also drops a side offset.
            UsedCamera!.Transform.LocalPosition = cameraDatas is { Count: >= 2 } && cameraDatas[1] is { Length: >= 3 } lp
                ? new Vector3(lp[0], lp[1], lp[2]) : Vector3.Zero;
            UsedCamera.FieldOfView = fov > 0 ? fov : m_defaultFov;
        }
    }

    private List<int> DunCamIds()
    {
        // Built once from the table and kept; SetCameraPara uses it to decide which presets take
        // the fixed 2.5D pitch.
        if (dunCamId != null) return dunCamId;
        dunCamId = [(int)GlobalConst.Default25DCameraId];
        foreach (var row in CameraTables.DunCameras())
            if (!dunCamId.Contains(row.m_defaultSet)) dunCamId.Add(row.m_defaultSet);
        return dunCamId;
    }

    /// <summary>The shared record of the current orbit: yaw modulo 360 (sign kept), pitch target, desired distance.</summary>
    public List<float[]> GetCameraParaStr()
    {
        var r = curCameraPara[0];
        r[0] = mouseX % 360;
        r[1] = mouseY;
        r[2] = desiredDistance;
        return curCameraPara;
    }

    // ---- the space's camera and the open-world orbit ----

    private void OnEnterScenePlayer(object[] args)
    {
        if (args is not { Length: >= 2 }) return;
        // Saving comes first: InitCameraBySpace may read this very setting back, and it replaces
        // the orbit being saved.
        SaveCameraParamForBigWorld();
        InitCameraBySpace();
    }

    private void InitCameraBySpace()
    {
        var player = CameraNeighbours.PlayerEntity();
        if (player == null) return;
        uint map = MyUtils.GetMapId(CameraNeighbours.PlayerSpaceNo(player));
        if (CameraTables.DunCamera(map, fallBackToRowOne: true) is { } dun) MaxDistance = dun.m_maxDistance;
        // The distance limit above is refreshed on each entry with a known player, but the preset
        // changes only behind a loading panel.
        if (!CameraNeighbours.IsShowLoadingPanel()) return;
        var own = CameraTables.DunCamera(map, fallBackToRowOne: false);
        if (CameraTables.SpaceType(CameraNeighbours.PlayerSpaceNo(player)) != GameSceneType.ST_In_MainCity && own != null)
        {
            Push(new CameraSetParam { CameraId = (uint)own.m_defaultSet });
            return;
        }
        var record = GetCameraParaStr();
        // The record starts as the current orbit, so a stored value that does not parse keeps the
        // current one. RefreshCamera is then called directly, without the priority test or
        // stacking that Push would do.
        if (ReadSavedOrbit(SettingsStore.GetString("CameraParamSave", ""), player.gbId, record[0]))
        {
            RefreshCamera(new CameraParamInfo
            {
                Param = new CameraSetParam { CameraId = DefaultPresetId, SmoothTime = 0 },
                CameraStr = record,
                Fov = 0,
            });
            return;
        }
        Push(new CameraSetParam { CameraId = DefaultPresetId });
    }

    /// <summary>
    /// Reads a stored open-world orbit "role:yaw,pitch,distance" of this role into the record; a value that does
    /// not parse leaves its slot as it was (logged). False when the text is of another role or has no role.
    /// </summary>
    internal static bool ReadSavedOrbit(string saved, ulong roleId, float[] into)
    {
        int colon = saved.IndexOf(':');
        // Refuses a missing colon and an empty role. For role 42, "42:90,10,8" fills 90, 10, 8,
        // and "42:90,x" changes the yaw alone yet still returns true.
        if (colon <= 0 || saved[..colon] != roleId.ToString(CultureInfo.InvariantCulture)) return false;
        var values = saved[(colon + 1)..].Split(',');
        for (int i = 0; i < Math.Min(3, Math.Min(values.Length, into.Length)); i++)
        {
            if (float.TryParse(values[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) into[i] = f;
            else DebugZeph.LogWarning($"camera: stored orbit value \"{values[i]}\" is not a number; it is left as it was");
        }
        return true;
    }

    private void SaveCameraParamForBigWorld()
    {
        var player = CameraNeighbours.PlayerEntity();
        if (player == null) return;
        if (!CameraNeighbours.TopPanelName().Contains("UILoadingPanel", StringComparison.Ordinal)) return;
        // Orbits from other scene types are not written, so they cannot replace the remembered
        // open-world one.
        if (CameraNeighbours.LastSceneType() != GameSceneType.ST_In_MainCity) return;
        var r = GetCameraParaStr()[0];
        // The invariant culture is required: a decimal comma would be split as a separator by
        // ReadSavedOrbit.
        SettingsStore.SetString("CameraParamSave", string.Format(CultureInfo.InvariantCulture, "{0}:{1},{2},{3}", player.gbId, r[0], r[1], r[2]));
    }

    // ---- view mode ----

    public void SetCameraViewMode(int mode)
    {
        if (mode != 2)
        {
            Is25DView = false;
            return;
        }
        // The view is switched before Push, since applying the preset picks its pitch by view
        // mode. Push still honours priority, so the preset may be stored instead of shown.
        Is25DView = true;
        var view = m_player;
        uint id;
        if (view != null && (view.IsRiding || view.IsFlying)) id = (uint)CameraTables.ConstInt("25DCameraRideDefault");
        else id = (uint)CameraTables.ConstInt("25DCameraDefault");
        Push(new CameraSetParam { CameraId = id });
    }
}
