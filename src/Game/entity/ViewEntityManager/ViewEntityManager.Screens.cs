using Engine;

namespace Game.Entity;

// Interface screens that hide listed players, or only the pets those players brought along.
public partial class ViewEntityManager
{
    public void RemoveScreenEnity(IEnumerable<int> ids, bool isPetHost)
    {
        foreach (int id in ids)
        {
            if (GetViewEntityByID(id) is not { } view || !EngineObject.IsAlive(view)) continue;
            if (!isPetHost)
            {
                view.SetAppearanceVisiable(false, false);
                continue;
            }
            if (view is not ViewAvatar) continue;
            foreach (var other in GetAllViewEntities().Values)
                if (other is ViewPet pet && EngineObject.IsAlive(pet) && pet.GetHostID() == id) pet.SetAppearanceVisiable(false, false);
        }
    }

    /// <summary>Hiding an NPC is a focus on it without a camera preset.</summary>
    public SceneObject? SetNpcVisible(ViewEntity? npc, bool isVisible) => FocusToEntity(npc, 0, null, !isVisible, "idle01");
}
