using System.Runtime.InteropServices;
using Engine;

namespace Brivo;

/// <summary>
/// The methods a class offers to native callbacks, each under the name the native library calls it by and with
/// its parameter kinds; nothing else of the class can be reached from outside.
/// </summary>
public sealed class CastrelMethods
{
    private readonly Dictionary<string, Delegate> m_byName = new(StringComparer.Ordinal);

    public CastrelMethods On<T>(string name, Action<T, string> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, string>((o, a) => m((T)o, a)); return this; }
    public CastrelMethods On<T>(string name, Action<T, int> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, int>((o, a) => m((T)o, a)); return this; }
    public CastrelMethods On<T>(string name, Action<T, Result> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, Result>((o, a) => m((T)o, a)); return this; }
    public CastrelMethods On<T>(string name, Action<T, nint> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, nint>((o, a) => m((T)o, a)); return this; }
    public CastrelMethods On<T>(string name, Action<T, byte[]?> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, byte[]?>((o, a) => m((T)o, a)); return this; }
    public CastrelMethods On<T>(string name, Action<T, int, byte[]?> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, int, byte[]?>((o, a, b) => m((T)o, a, b)); return this; }
    public CastrelMethods On<T>(string name, Action<T, Result, byte[]?> m) where T : CastrelObject { m_byName[name] = new Action<CastrelObject, Result, byte[]?>((o, a, b) => m((T)o, a, b)); return this; }

    /// <summary>The handler of that name with exactly those parameter kinds, or null.</summary>
    public TDelegate? Find<TDelegate>(string? name) where TDelegate : Delegate =>
        name is not null && m_byName.TryGetValue(name, out var d) ? d as TDelegate : null;
}

/// <summary>The base of SDK objects with a native counterpart, reached from the native side by object id.</summary>
public abstract class CastrelObject
{
    private static ulong s_nextObjectId = 1;

    public ulong ObjectId { get; private set; }
    public bool AcceptFrameUpdates { get; private set; }
    public bool Reflectible { get; private set; }
    public float UpdateTimeLeft { get; set; } = -1;
    public bool Removable { get; private set; }

    protected CastrelObject() : this(true, false) { }

    protected CastrelObject(bool reflectible, bool acceptFrameUpdates) => Initialize(reflectible, acceptFrameUpdates);

    public void Initialize(bool reflectible, bool acceptFrameUpdates)
    {
        Reflectible = reflectible;
        AcceptFrameUpdates = acceptFrameUpdates;
        UpdateTimeLeft = -1;
        Register();
    }

    private void Register()
    {
        if (Reflectible)
        {
            ObjectId = s_nextObjectId++;
            if (s_nextObjectId == 0) s_nextObjectId = 1;
            CastrelObjectManager.Instance.AddObject(this);
        }
        if (AcceptFrameUpdates) CastrelObjectManager.Instance.AddAcceptUpdatedObject(this);
    }

    /// <summary>The methods native callbacks may call on this object's class.</summary>
    protected internal virtual CastrelMethods? Methods => null;

    public virtual void Destroy() => Removable = true;

    public virtual void OnUpdate(float deltaTime) { }

    public virtual void OnTimeOut() { }

    public virtual void PerformVoidMethodWithId(int methodId) { }

    public virtual void PerformVoidMethodWithParam(int methodId, string param) { }

    public virtual void PerformVoidMethodWithBuffer(int methodId, nint buff, int buffLen) { }

    public virtual void OnAppQuit() { }

    public virtual void OnAppPause(bool paused) { }

    public virtual void OnHostDisabled() { }

    /// <summary>The per-frame step: <see cref="OnUpdate"/>, then the count-down to <see cref="OnTimeOut"/>.</summary>
    public void Tick(float deltaTime)
    {
        OnUpdate(deltaTime);
        if (UpdateTimeLeft > 0)
        {
            UpdateTimeLeft -= deltaTime;
            if (UpdateTimeLeft <= 0) OnTimeOut();
        }
    }
}

/// <summary>
/// The registry of SDK objects: announces each to the native library, runs the per-frame steps and delivers the
/// native callbacks by (object id, method). Everything here runs on the main thread.
/// </summary>
public sealed class CastrelObjectManager
{
    internal static void ResetForTests() => s_instance = null;

    private static CastrelObjectManager? s_instance;

    private readonly Dictionary<ulong, CastrelObject> m_objects = new();
    private readonly List<CastrelObject> m_updated = new();
    private readonly List<CastrelObject> m_dropFromUpdate = new();
    private readonly List<CastrelObject> m_dropFromMap = new();

    // Held here for the library's lifetime, so the collector never frees a callback the native side still calls.
    private readonly SendMessageCallback m_onSendMessage;
    private readonly SendStructCallback m_onSendStruct;
    private readonly SendResultCallback m_onSendResult;
    private readonly SendResultStructCallback m_onSendResultStruct;
    private readonly SendBufferCallback m_onSendBuffer;
    private readonly SendResultBufferCallback m_onSendResultBuffer;
    private readonly SendResultStructBufferCallback m_onSendResultStructBuffer;
    private readonly SendVoidMethodCallback m_onSendVoidMethod;
    private readonly SendVoidMethodParamCallback m_onSendVoidMethodParam;
    private readonly SendVoidMethodBufferCallback m_onSendVoidMethodBuffer;

    public static CastrelObjectManager Instance => s_instance ??= new CastrelObjectManager();

    private CastrelObjectManager()
    {
        m_onSendMessage = onSendMessage;
        m_onSendStruct = onSendStruct;
        m_onSendResult = onSendResult;
        m_onSendResultStruct = onSendResultStruct;
        m_onSendBuffer = onSendBuffer;
        m_onSendResultBuffer = onSendResultBuffer;
        m_onSendResultStructBuffer = onSendResultStructBuffer;
        m_onSendVoidMethod = onSendVoidMethod;
        m_onSendVoidMethodParam = onSendVoidMethodParam;
        m_onSendVoidMethodBuffer = onSendVoidMethodBuffer;
        var lib = BrivoNative.Module;
        lib.brivo_set_SendMessageCallback(m_onSendMessage);
        lib.brivo_set_SendStructCallback(m_onSendStruct);
        lib.brivo_set_SendResultCallback(m_onSendResult);
        lib.brivo_set_SendResultStructCallback(m_onSendResultStruct);
        lib.brivo_set_SendBufferCallback(m_onSendBuffer);
        lib.brivo_set_SendResultBufferCallback(m_onSendResultBuffer);
        lib.brivo_set_SendResultStructBufferCallback(m_onSendResultStructBuffer);
        lib.brivo_set_SendVoidMethodCallback(m_onSendVoidMethod);
        lib.brivo_set_SendVoidMethodParamCallback(m_onSendVoidMethodParam);
        lib.brivo_set_SendVoidMethodBufferCallback(m_onSendVoidMethodBuffer);
        CastrelObjectHost.Ensure();
    }

    public int ObjectCount => m_objects.Count;

    public int UpdatedCount => m_updated.Count;

    public bool TryGetObject(ulong id, out CastrelObject obj) => m_objects.TryGetValue(id, out obj!);

    public void AddObject(CastrelObject obj)
    {
        if (!m_objects.TryAdd(obj.ObjectId, obj)) return;
        BrivoNative.Module.brivo_add_PlatformObject(obj.ObjectId, obj.GetType().FullName!);
    }

    public void RemoveObject(CastrelObject obj)
    {
        if (!m_objects.Remove(obj.ObjectId)) return;
        BrivoNative.Module.brivo_remove_PlatformObject(obj.ObjectId);
    }

    public void ClearObjects()
    {
        foreach (var id in m_objects.Keys) BrivoNative.Module.brivo_remove_PlatformObject(id);
        m_objects.Clear();
    }

    public void AddAcceptUpdatedObject(CastrelObject obj)
    {
        if (!m_updated.Contains(obj)) m_updated.Add(obj);
    }

    public void RemoveAcceptUpdatedObject(CastrelObject obj) => m_updated.Remove(obj);

    /// <summary>The per-frame pass: steps the listed objects, then drops the removable ones.</summary>
    public void FrameUpdate(float deltaTime)
    {
        // Indexed, so a step that lists a new object does not break the walk; the new one steps next frame.
        int n = m_updated.Count;
        for (int i = 0; i < n && i < m_updated.Count; i++)
        {
            var o = m_updated[i];
            if (o.Removable) m_dropFromUpdate.Add(o);
            else o.Tick(deltaTime);
        }
        if (m_dropFromUpdate.Count > 0)
        {
            foreach (var o in m_dropFromUpdate) m_updated.Remove(o);
            m_dropFromUpdate.Clear();
        }
        foreach (var o in m_objects.Values)
            if (o.Removable) m_dropFromMap.Add(o);
        if (m_dropFromMap.Count > 0)
        {
            foreach (var o in m_dropFromMap) RemoveObject(o);
            m_dropFromMap.Clear();
        }
    }

    public void OnApplicationQuit()
    {
        foreach (var o in m_updated.ToArray()) o.OnAppQuit();
        m_updated.Clear();
        ClearObjects();
        BrivoNative.Module.brivo_quit();
    }

    public void OnApplicationPause(bool paused)
    {
        foreach (var o in m_updated.ToArray()) o.OnAppPause(paused);
        BrivoNative.Module.brivo_tandrel_on_application_pause(paused);
    }

    public void OnHostDisabled()
    {
        foreach (var o in m_updated.ToArray()) o.OnHostDisabled();
        m_updated.Clear();
    }

    private static byte[]? Copy(nint bytes, int len)
    {
        if (bytes == 0 || len < 0) return null;
        var copy = new byte[len];
        if (len > 0) Marshal.Copy(bytes, copy, 0, len);
        return copy;
    }

    private TDelegate? Method<TDelegate>(ulong id, string method, out CastrelObject obj) where TDelegate : Delegate
    {
        if (!m_objects.TryGetValue(id, out obj!)) return null;
        return obj.Methods?.Find<TDelegate>(method);
    }

    private void onSendMessage(ulong id, string method, string msg) =>
        Method<Action<CastrelObject, string>>(id, method, out var o)?.Invoke(o, msg);

    private void onSendResult(ulong id, string method, int result) =>
        Method<Action<CastrelObject, int>>(id, method, out var o)?.Invoke(o, result);

    private void onSendResultStruct(ulong id, string method, nint resultBytes, int resultLen)
    {
        var m = Method<Action<CastrelObject, Result>>(id, method, out var o);
        if (m is null) return;
        var r = new Result();
        r.Decode(Copy(resultBytes, resultLen));
        m(o, r);
    }

    private void onSendStruct(ulong id, string method, nint ptr) =>
        Method<Action<CastrelObject, nint>>(id, method, out var o)?.Invoke(o, ptr);

    private void onSendBuffer(ulong id, string method, nint bytes, int len) =>
        Method<Action<CastrelObject, byte[]?>>(id, method, out var o)?.Invoke(o, Copy(bytes, len));

    private void onSendResultBuffer(ulong id, string method, int result, nint bytes, int len) =>
        Method<Action<CastrelObject, int, byte[]?>>(id, method, out var o)?.Invoke(o, result, Copy(bytes, len));

    private void onSendResultStructBuffer(ulong id, string method, nint resultBytes, int resultLen, nint bytes, int len)
    {
        var m = Method<Action<CastrelObject, Result, byte[]?>>(id, method, out var o);
        if (m is null) return;
        var r = new Result();
        r.Decode(Copy(resultBytes, resultLen));
        m(o, r, Copy(bytes, len));
    }

    private void onSendVoidMethod(ulong id, int methodId)
    {
        if (m_objects.TryGetValue(id, out var o)) o.PerformVoidMethodWithId(methodId);
    }

    private void onSendVoidMethodParam(ulong id, int methodId, string param)
    {
        if (m_objects.TryGetValue(id, out var o)) o.PerformVoidMethodWithParam(methodId, param);
    }

    private void onSendVoidMethodBuffer(ulong id, int methodId, nint buff, int len)
    {
        if (m_objects.TryGetValue(id, out var o)) o.PerformVoidMethodWithBuffer(methodId, buff, len);
    }
}

/// <summary>The engine object, kept across scenes, whose frame step drives the registry's per-frame pass.</summary>
public sealed class CastrelObjectHost : Behaviour
{
    internal static void ResetForTests() => s_host = null;

    private static CastrelObjectHost? s_host;

    internal static void Ensure()
    {
        if (s_host is not null) return;
        try
        {
            var go = new SceneObject(nameof(CastrelObjectHost)) { IsHidden = true };
            go.KeepAcrossLoads();
            s_host = go.Add<CastrelObjectHost>();
        }
        catch (InvalidOperationException)
        {
            // No engine runs on this thread (a plain unit test): whoever owns the frames calls FrameUpdate.
        }
    }

    protected override void OnUpdate() => CastrelObjectManager.Instance.FrameUpdate(GameTime.Delta);

    protected override void OnAppPause(bool paused) => CastrelObjectManager.Instance.OnApplicationPause(paused);

    protected override void OnAppQuit() => CastrelObjectManager.Instance.OnApplicationQuit();

    protected override void OnDisabled() => CastrelObjectManager.Instance.OnHostDisabled();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_host, this)) s_host = null;
    }
}
