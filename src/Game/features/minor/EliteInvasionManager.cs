using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World;

namespace Game.Features;

/// <summary>
/// The elite-invasion activity's area test: whether the player stands in one of the open world's invasion areas
/// while the activity is open. Placed in the scene with the path of its area data.
/// </summary>
public sealed class EliteInvasionManager : TMonoSingleton<EliteInvasionManager>
{
    public static readonly string world8192String = "world8192";

    public AreaProxy areaProxy = new();

    protected override void OnAwake()
    {
        base.OnAwake();
        try
        {
            areaProxy.Init();
        }
        catch (Exception ex)
        {
            Log.Error($"elite invasion: the area data \"{areaProxy.m_areaDataPath}\" cannot be read ({ex.Message}); there are no invasion areas");
        }
    }

    protected override void OnDestroyed()
    {
        areaProxy.DeInit();
        base.OnDestroyed();
    }

    /// <summary>The activity is open and the player stands in an invasion area.</summary>
    public bool IsInEliteInvasion()
    {
        bool open;
        try
        {
            open = ViewEntityManager.PlayerData()?.IsOpenActListContainEliteInvasionActId(GlobalConst.eliteInvasionActId) ?? false;
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"elite invasion: the open activities cannot be asked of the scripts: {ex.Message}");
            return false;
        }
        return open && IsInBigWordArea();
    }

    /// <summary>Whether the player entity's server position lies in an invasion area of the open world.</summary>
    public bool IsInBigWordArea()
    {
        var player = FeaturePlayer.Entity();
        return player != null && areaProxy.GetAreaId(player.position, world8192String) != areaProxy.DefaultAreaId;
    }

    /// <summary>The invasion area at the position of the open world, -1 outside.</summary>
    public int GetAreaId(Vector3 position) => areaProxy.GetAreaId(position, world8192String);
}
