using Engine;
using Game.Core;
using Ravel;

namespace Game.Ui;

/// <summary>
/// The script side of a recycled grid cell: the cell's script defines "SetGridInfo", called with the script's
/// table and the data item the cell is to show. Cells are often filled while still switched off, so filling
/// binds the script first when the cell has not woken yet.
/// </summary>
public class LuaUIGridItem : UIBaseForTemplate
{
    private Action<LuaTable, object?>? m_luaSetGridInfo;
    private readonly ListCallbackFaults m_faults = new();
    public bool isInited;

    protected override void OnAwake()
    {
        if (isInited || m_scriptEnv != null) return;
        base.OnAwake();
        isInited = true;
    }

    protected override void GetObjectFromLuaBeforeLuaWake()
    {
        base.GetObjectFromLuaBeforeLuaWake();
        m_luaSetGridInfo = m_scriptEnv?.Get<Action<LuaTable, object?>>("SetGridInfo");
    }

    public void SetGridInfo(object? item)
    {
        if (!isInited) OnAwake();
        if (m_luaSetGridInfo == null || m_scriptEnv == null) return;
        try
        {
            m_luaSetGridInfo(m_scriptEnv, item);
        }
        catch (Exception ex)
        {
            m_faults.Report(Object.Name, "SetGridInfo", ex);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        m_luaSetGridInfo = null;
    }
}
