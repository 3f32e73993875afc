namespace Engine;

/// <summary>
/// Runs a camera's command buffers: keeps the temporary textures of one camera's run (rented from the engine's
/// pool and returned to it), the global textures and keywords the buffers set, and hands what draws to the host.
/// The headless host uses it as it stands, so tests see the textures a run makes and publishes; the desktop
/// host draws the blits and meshes through the GPU.
/// </summary>
public class CommandBufferRunner
{
    private readonly Dictionary<int, RenderTexture> m_temporaries = new();
    private readonly List<int> m_left = new();
    private RenderTexture? m_cameraTarget;
    private RenderTargetId m_target;

    /// <summary>Commands run so far, over every camera.</summary>
    public long CommandsRun { get; private set; }

    /// <summary>Temporaries a buffer left allocated at the end of its camera's run (released then).</summary>
    public int LeftAllocated { get; private set; }

    /// <summary>After how many camera runs past the first that allocates temporaries the runner logs their balance, once.</summary>
    public const int BalanceRuns = 100;

    // Camera runs since the first that allocated temporaries (0: none yet), and the pool's rented count after it.
    private int m_runsSinceFirst, m_rentedAfterFirst;
    private bool m_runAllocated;

    /// <summary>What the camera being run draws into: its target texture, the host's texture standing for the screen, or null.</summary>
    protected RenderTexture? CameraTargetTexture => m_cameraTarget;

    /// <summary>The target the last set-target command chose (the camera's target until one does).</summary>
    protected RenderTargetId CurrentTarget => m_target;

    /// <summary>Starts a camera's run; <paramref name="cameraTarget"/> is what its own target stands for.</summary>
    public void BeginCamera(RenderTexture? cameraTarget)
    {
        m_cameraTarget = cameraTarget;
        m_target = RenderTargetId.CameraTarget;
    }

    /// <summary>Runs every buffer the camera has at <paramref name="evt"/>; a command that fails is logged and the rest go on.</summary>
    public void Run(Camera camera, RenderEvent evt)
    {
        var buffers = camera.GetCommandBuffers(evt);
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].Commands;
            for (int i = 0; i < commands.Count; i++)
            {
                try { Execute(camera, commands[i]); }
                catch (Exception ex) { Log.Exception(ex, $"command {i} of \"{buffers[b].Name}\" on {camera.Object.Name} failed; the buffer goes on"); }
                CommandsRun++;
            }
        }
    }

    /// <summary>Ends a camera's run: temporaries no buffer released go back to the pool.</summary>
    public void EndCamera()
    {
        if (m_temporaries.Count > 0)
        {
            m_left.Clear();
            foreach (var id in m_temporaries.Keys) m_left.Add(id);
            foreach (var id in m_left) Release(id);
            LeftAllocated += m_left.Count;
        }
        m_cameraTarget = null;
        if (m_runAllocated || m_runsSinceFirst > 0) CountBalancedRun();
        m_runAllocated = false;
    }

    // The balance of the temporaries over the runs after the first that makes them: none left to a run's end, and
    // the pool holding as many rented textures after the last of those runs as after the first.
    private void CountBalancedRun()
    {
        if (m_runsSinceFirst++ == 0) m_rentedAfterFirst = RenderTexture.RentedTemporaries;
        if (m_runsSinceFirst != BalanceRuns + 1) return;
        int rented = RenderTexture.RentedTemporaries;
        string line = $"command buffers: {BalanceRuns} camera runs after the first with temporary textures, {LeftAllocated} left allocated at a run's end; "
            + $"{rented} render textures rented from the pool after the last, {m_rentedAfterFirst} after the first";
        if (LeftAllocated == 0 && rented == m_rentedAfterFirst) Log.Info(line);
        else Log.Warning(line);
    }

    /// <summary>The render texture an id stands for in the current run; null for none, the screen or a released temporary.</summary>
    public RenderTexture? Resolve(RenderTargetId id) => id.Kind switch
    {
        RenderTargetId.Kinds.CameraTarget => m_cameraTarget,
        RenderTargetId.Kinds.Temporary => m_temporaries.TryGetValue(id.NameId, out var t) ? t : null,
        RenderTargetId.Kinds.Texture => Alive.Of(id.Texture) ? id.Texture : null,
        _ => null,
    };

    private void Execute(Camera camera, in RenderCommand c)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.GetTemporary:
                Allocate(camera, c);
                break;
            case RenderCommandKind.ReleaseTemporary:
                Release(c.NameId);
                break;
            case RenderCommandKind.SetGlobalTexture:
                Shaders.SetGlobalRenderTexture(Shaders.IdToName(c.NameId), Resolve(c.Source));
                break;
            case RenderCommandKind.EnableKeyword:
                if (c.Text is { Length: > 0 } on) Shaders.EnableKeyword(on);
                break;
            case RenderCommandKind.DisableKeyword:
                if (c.Text is { Length: > 0 } off) Shaders.DisableKeyword(off);
                break;
            case RenderCommandKind.SetRenderTarget:
                m_target = c.Target;
                SetTarget(camera, c.Target);
                break;
            case RenderCommandKind.ClearRenderTarget:
                ClearTarget(camera, c.ClearColor, c.ClearDepth, c.Color, c.Depth);
                break;
            case RenderCommandKind.DrawMesh:
                if (Alive.Of(c.Mesh) && Alive.Of(c.Material)) DrawMesh(camera, c);
                break;
            case RenderCommandKind.Blit:
                Blit(camera, c);
                break;
        }
    }

    private void Allocate(Camera camera, in RenderCommand c)
    {
        var d = c.Descriptor;
        if (m_temporaries.Remove(c.NameId, out var old)) RenderTexture.ReturnTemporary(old);
        // Our temporaries are never scaled: the dynamic resolution draws the whole camera smaller instead.
        var rt = RenderTexture.RentTemporary(Math.Max(1, d.Width), Math.Max(1, d.Height), d.DepthBufferBits, d.ColorFormat);
        rt.Name = Shaders.IdToName(c.NameId);
        rt.Bilinear = c.Bilinear;
        m_temporaries[c.NameId] = rt;
        m_runAllocated = true;
    }

    private void Release(int nameId)
    {
        if (m_temporaries.Remove(nameId, out var rt)) RenderTexture.ReturnTemporary(rt);
    }

    /// <summary>The host binds the chosen target for the draws that follow.</summary>
    protected virtual void SetTarget(Camera camera, RenderTargetId target) { }

    protected virtual void ClearTarget(Camera camera, bool color, bool depth, Color clearColor, float clearDepth) { }

    protected virtual void DrawMesh(Camera camera, in RenderCommand command) { }

    protected virtual void Blit(Camera camera, in RenderCommand command) { }
}
