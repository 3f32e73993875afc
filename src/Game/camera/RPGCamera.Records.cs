using System.Numerics;
using Engine;

namespace Game.Cameras;

// The preset records: the request the scripts fill, and the stack entry with the values to apply.
public sealed partial class RPGCamera
{
    /// <summary>The full form of a preset request; the scripts make and fill it. The stack keeps its own copy.</summary>
    public sealed class CameraSetParam
    {
        public uint CameraId;

        /// <summary>Transition time: 0 the camera's initial smooth time, below 0 instant.</summary>
        public float SmoothTime;

        public bool BigAngle;
        public bool Lock;
        public Transform? NPC;
        public float? YAngle;
        public Transform? Target;
        public Vector3? TargetPosition;
        public float? TargetDir;
        public float? Distance;
        public bool DoNotRenderEntity;
        public Vector3? PivoitPosition;

        internal CameraSetParam Copy() => (CameraSetParam)MemberwiseClone();
    }

    /// <summary>One entry of the preset stack: the request and the values to apply.</summary>
    public sealed class CameraParamInfo
    {
        public CameraSetParam Param = new();

        /// <summary>Apply the yaw relative to the focus object's facing.</summary>
        public bool Face;

        public List<float[]>? CameraStr;
        public float Fov;
        public int Priority;

        public uint CameraId => Param.CameraId;
    }
}
