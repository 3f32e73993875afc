using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// Turns a previewed model about its own vertical axis while a finger that went down on the touch area drags
/// sideways; a drag to the right turns it the negative way. Only touches drive it.
/// </summary>
public sealed class UIRotModel : Behaviour
{
    public Transform? m_trsRotModel;
    public UiGraphic? triggerAreaImage;
    public float rotSpeed = 8;
    public float deltaX;
    public bool permitRot;

    private Gestures? m_gestures;
    private Action<Finger>? m_onMoved;
    private float m_frameDelta;
    private bool m_moved;

    public void SetRotPara(Transform? modelTrs, UiGraphic? image)
    {
        m_trsRotModel = modelTrs;
        triggerAreaImage = image;
        if (!IsAlive(image)) return;
        var listener = UIEventTriggerListener.Get(image.Object);
        listener.onDown -= OnDown;
        listener.onUp -= OnUp;
        listener.onDown += OnDown;
        listener.onUp += OnUp;
    }

    public void OnDown(SceneObject sender)
    {
        permitRot = true;
        deltaX = 0;
    }

    public void OnUp(SceneObject sender)
    {
        permitRot = false;
        deltaX = 0;
    }

    protected override void OnEnabled()
    {
        m_gestures = Gestures.Current;
        m_onMoved ??= OnTouchMoved;
        m_gestures.TouchMoved += m_onMoved;
    }

    protected override void OnDisabled()
    {
        if (m_gestures != null && m_onMoved != null) m_gestures.TouchMoved -= m_onMoved;
        m_gestures = null;
    }

    // The first finger's moves of this frame make its movement "since the last frame".
    private void OnTouchMoved(Finger finger)
    {
        if (m_gestures == null || m_gestures.Fingers.Count == 0 || m_gestures.Fingers[0] != finger) return;
        m_frameDelta += finger.Delta.X;
        m_moved = true;
    }

    protected override void OnUpdate()
    {
        bool moved = m_moved;
        float delta = m_frameDelta;
        m_moved = false;
        m_frameDelta = 0;
        if (!IsAlive(m_trsRotModel) || !permitRot || m_gestures == null || m_gestures.FingerCount == 0 || !moved) return;
        deltaX = delta;
        float degrees = deltaX * (GameTime.Delta * rotSpeed * -0.7f);
        m_trsRotModel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }
}
