namespace Game.Entity;

// Hooks only the player's own view fills: its mounts and leaving the guild and home spaces.
public partial class ViewEntity
{
    /// <summary>The server sent every mount of the player.</summary>
    public virtual void OnGetAllMounts() { }

    /// <summary>The server changed the player's current mount.</summary>
    public virtual void OnGetMountChanged() { }

    public virtual void LeaveGuildSpaceToCell() { }

    public virtual void LeaveHomeSpace() { }

    public virtual void ApplyEnterMyHome(Action? onSuccess, bool skipQuery, bool auto) { }
}
