using Engine;

namespace Brivo.Drevin;

/// <summary>The download speed: one sample of the bytes gained per second of frame time, the last five kept, newer ones weighing more.</summary>
public sealed class DrevinSpeedCounter
{
    public uint currentSize;
    public uint lastCurrentSize;
    public readonly List<uint> mSpeedCountList = new(5);
    public uint speed;
    public bool doTimer;
    public float timer = 1;

    public void StartSpeedCounter()
    {
        doTimer = true;
        mSpeedCountList.Clear();
        speed = 0;
    }

    public void StopSpeedCounter()
    {
        doTimer = false;
        mSpeedCountList.Clear();
        speed = 0;
    }

    public void SetSize(uint size) => currentSize = size;

    /// <summary>The per-frame step.</summary>
    public void SpeedCounter() => SpeedCounter(GameTime.Delta);

    public void SpeedCounter(float frameTime)
    {
        if (!doTimer) return;
        timer -= frameTime;
        if (timer > 0) return;
        timer = 1;
        var sample = unchecked(currentSize - lastCurrentSize);
        lastCurrentSize = currentSize;
        if (mSpeedCountList.Count >= 5) mSpeedCountList.RemoveAt(0);
        mSpeedCountList.Add(sample);
        speed = sample;
    }

    /// <summary>The samples' mean weighted 1, 4, 9, 16, 25 from the oldest, rounded down; 0 without samples.</summary>
    public uint GetSpeed()
    {
        if (mSpeedCountList.Count == 0) return 0;
        ulong sum = 0, weights = 0;
        for (var i = 0; i < mSpeedCountList.Count; i++)
        {
            var w = (ulong)((i + 1) * (i + 1));
            sum += mSpeedCountList[i] * w;
            weights += w;
        }
        return (uint)(sum / weights);
    }

    public uint GetCurrentSpeed() => speed;
}
