using Engine;

namespace Game.World.Bigworld;

/// <summary>
/// Hands a set of small objects to the engine's culling bands and turns their band and visibility reports into
/// the objects' own show and hide decisions. The sphere array is read by the bands in place, never copied.
/// </summary>
public sealed class DynamicLoader : IDisposable
{
    private CullingBands? m_cullingGroup;
    private BoundingSphere[]? m_boundingSpheres;
    private IDynamicObj[]? m_objs;
    private IDynamicObj[]? m_canShowObjs;
    private readonly float[] m_distances;
    private int m_beginIndex;
    private int m_objCount;
    private int m_canShowCount;
    private bool m_hasOuterLoader;
    private int m_refusedCount;

    public DynamicLoader(float[] distances)
    {
        m_distances = (float[])(distances ?? []).Clone();
        m_cullingGroup = new CullingBands();
        m_cullingGroup.SetBands(m_distances);
        m_cullingGroup.StateChanged += OnStateChanged;
    }

    public IDynamicObj[] Objs => m_objs ?? [];

    public int ObjCount => m_objCount;

    public int CanShowCount => m_canShowCount;

    public int BeginIndex => m_beginIndex;

    public int Capacity => m_objs?.Length ?? 0;

    /// <summary>Whether the first refusal is logged here; an owner that reports refusals itself turns it off.</summary>
    public bool LogRefusals { get; set; } = true;

    /// <summary>Objects refused because the loader was full.</summary>
    public int RefusedCount => m_refusedCount;

    /// <summary>The engine's band set behind this loader, for tests and diagnostics.</summary>
    public CullingBands? CullingGroup => m_cullingGroup;

    public void SetMaxCount(int maxCount)
    {
        maxCount = Math.Max(0, maxCount);
        m_boundingSpheres = new BoundingSphere[maxCount];
        m_objs = new IDynamicObj[maxCount];
        m_canShowObjs = new IDynamicObj[maxCount];
        m_objCount = m_canShowCount = 0;
        m_cullingGroup?.SetSpheres(m_boundingSpheres, 0);
    }

    public void SetBeginIndex(int index) => m_beginIndex = index;

    /// <summary>
    /// Tells this loader that a loader of farther bands watches the same objects. Its own last band (beyond its
    /// last distance) then counts as a hide vote, so the farther loader alone decides out there; otherwise an
    /// object whose window reaches past this loader would keep its show vote at any distance.
    /// </summary>
    public void SetHasOuterLoader(bool hasOuter) => m_hasOuterLoader = hasOuter;

    public void SetDistanceReferencePoint(Transform? reference)
    {
        if (m_cullingGroup != null) m_cullingGroup.Reference = reference;
    }

    public void SetTargetCamera(Camera? camera)
    {
        if (m_cullingGroup != null) m_cullingGroup.TargetCamera = camera;
    }

    /// <summary>Adds an object; one that may show gets the next sphere. False when the loader is full.</summary>
    public bool AddObj(IDynamicObj obj)
    {
        if (m_objs == null || m_objCount >= m_objs.Length)
        {
            // The data promised fewer items than it holds: the extra ones are left out, not written past the end.
            if (m_refusedCount++ == 0 && LogRefusals)
                Log.Error($"Instanced objects: a band loader (begin index {m_beginIndex}) holds at most {Capacity} objects; the rest are left out");
            return false;
        }
        if (obj.CanShow()) File(obj);
        m_objs[m_objCount++] = obj;
        return true;
    }

    private void File(IDynamicObj obj)
    {
        m_canShowObjs![m_canShowCount] = obj;
        m_boundingSpheres![m_canShowCount] = new BoundingSphere(obj.Position, obj.Radius);
        m_canShowCount++;
        m_cullingGroup?.SetCount(m_canShowCount);
    }

    private void OnStateChanged(CullingBandChange evt)
    {
        if (m_canShowObjs == null || (uint)evt.Index >= (uint)m_canShowCount) return;
        // The change itself goes to the object, so one that acts on band crossings sees the band it left.
        m_canShowObjs[evt.Index].SwitchCullingState(evt with { CurrentBand = BandFor(evt.CurrentBand) }, m_beginIndex);
    }

    private int BandFor(int band) => m_hasOuterLoader && band >= m_distances.Length ? int.MinValue : band;

    /// <summary>Re-files the objects that may show now and withdraws this loader's vote from the others.</summary>
    public void RefreshCullingObjs()
    {
        if (m_objs == null) return;
        m_canShowCount = 0;
        for (int i = 0; i < m_objCount; i++)
        {
            var obj = m_objs[i];
            if (obj.CanShow())
            {
                m_canShowObjs![m_canShowCount] = obj;
                m_boundingSpheres![m_canShowCount] = new BoundingSphere(obj.Position, obj.Radius);
                m_canShowCount++;
            }
            else obj.SwitchCullingState(int.MinValue, false, m_beginIndex);
        }
        m_cullingGroup?.SetCount(m_canShowCount);
        RefreshVisible();
    }

    public void RefreshVisible()
    {
        if (m_cullingGroup == null || m_canShowObjs == null) return;
        for (int i = 0; i < m_canShowCount; i++)
            m_canShowObjs[i].SwitchCullingState(BandFor(m_cullingGroup.GetBand(i)), m_cullingGroup.IsVisible(i), m_beginIndex);
    }

    public void Clear()
    {
        m_objs = null;
        m_canShowObjs = null;
        m_boundingSpheres = null;
        m_objCount = m_canShowCount = 0;
        m_cullingGroup?.SetSpheres([], 0);
    }

    public void Dispose()
    {
        if (m_cullingGroup != null)
        {
            m_cullingGroup.StateChanged -= OnStateChanged;
            m_cullingGroup.Dispose();
        }
        m_cullingGroup = null;
        m_boundingSpheres = null;
        m_objs = null;
        m_canShowObjs = null;
    }
}
