namespace Game.Net;

/// <summary>
/// Every game entity: the entity base plus the properties all game classes share (EntityCommon.g.cs). The
/// entity's module decodes the server's property messages and writes the values into these fields.
/// </summary>
public partial class EntityCommon : Entity
{
}
