using Engine;

namespace Game.Ui;

/// <summary>A shop item that finds, for the scripts, the camera and the canvas it is drawn by (once found, kept).</summary>
public sealed class UINPCShopItemInfo : Behaviour
{
    public SceneObject? target;
    private Camera? uiCamera;
    private Canvas? canvas;

    public Camera? UICamera => uiCamera != null && IsAlive(uiCamera) ? uiCamera : uiCamera = Object.FindInAncestors<Camera>();

    public Canvas? Canvas => canvas != null && IsAlive(canvas) ? canvas : canvas = Object.FindInAncestors<Canvas>();
}
