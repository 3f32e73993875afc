using System.Numerics;

namespace Game.Entity;

/// <summary>One effect an animator state spawns: where (a bone path under the animator), when and for how long.</summary>
public struct FxGenerateStruct
{
    public string respath;
    public string rootHierarchy;
    public Vector3 localPosition;
    public float startTime;
    public float endTime;
    public bool isNotFollowRoot;
    public bool loop;
}
