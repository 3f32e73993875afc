namespace Game.Entity;

/// <summary>Marks states during which a mounted or flying player keeps the mount.</summary>
public interface IFlyableState;
