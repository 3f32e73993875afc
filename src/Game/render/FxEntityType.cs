namespace Game.Render;

/// <summary>Whose effect it is, for its level of detail.</summary>
public enum FxEntityType
{
    /// <summary>The local player's own effect, or one that concerns the local player.</summary>
    PlayerAvatar = 0,

    /// <summary>Another player's, including their pets, summons, mirrors and creations.</summary>
    OtherAvatar = 1,

    /// <summary>Everyone else's.</summary>
    OtherEnity = 2,
}
