namespace Game.Ui;

// Stands in for the cameras' render-target request: only the 2-D scale the blur mask sets.
public sealed class CameraRTData
{
    public float scale2D;
}
