using Engine;
using Game.Entity;
using Ravel;

namespace Game.Ui;

/// <summary>The script side of the HUD: the table "g_UIHudManager" fills every new plate.</summary>
public interface LuaUIHudManager
{
    void InitHud(Camera? curUICamera, int nameType, ViewEntity viewEntity, SceneObject hudObj);
}
