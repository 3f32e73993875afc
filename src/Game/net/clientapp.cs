#pragma warning disable CS8981 // the scene knows the component by this exact name
namespace Game.Net;

/// <summary>The scene's driver component; it adds nothing to <see cref="KBEMain"/>.</summary>
public class clientapp : KBEMain
{
}
