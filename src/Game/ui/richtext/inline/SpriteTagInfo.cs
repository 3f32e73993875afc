using System.Numerics;

namespace Game.Ui;

/// <summary>
/// One inline sprite of a text: its atlas and group, its size, its corners and frame coordinates, and where its
/// placeholder run ends in the text's mesh.
/// </summary>
/// <remarks>
/// The placeholder's last vertex, the tag's index and the fill count are kept apart, so a text longer than 250
/// characters or with a thousand tags still places its sprites; <see cref="_position"/> gives the packed form
/// (fill count × 1000000 + tag index × 1000 + vertex), which reads back the same within its ranges.
/// </remarks>
public sealed class SpriteTagInfo : IFillData
{
    public const int Dv = 1000;
    public const int DV2 = 1000000;

    private int m_positionIdx = -1;
    private int m_tagIndex;
    private int m_fillCount;

    public int ID { get; set; }
    public string Tag { get; set; } = "";
    public Vector2 Size;
    public Vector3[] pos { get; set; } = new Vector3[4];
    public Vector2[] uv { get; set; } = [];
    public bool ignore { get; set; }

    public long _position => (long)m_fillCount * DV2 + (long)m_tagIndex * Dv + m_positionIdx;

    public void FillIdxAndPlaceHolder(int idx, int tagidx, int fillcnt)
    {
        m_positionIdx = idx;
        m_tagIndex = tagidx;
        m_fillCount = fillcnt;
    }

    public int GetFillCnt() => m_fillCount;
    public int GetTagIndex() => m_tagIndex;
    public int GetPositionIdx() => m_positionIdx;

    public void Fill(Vector3 start, Vector3 end)
    {
        if (m_positionIdx < 0) return;
        var c = (start + end) / 2;
        float w = Size.X / 2, h = Size.Y / 2;
        pos[0] = c + new Vector3(-w, h, 0);
        pos[1] = c + new Vector3(w, h, 0);
        pos[2] = c + new Vector3(w, -h, 0);
        pos[3] = c + new Vector3(-w, -h, 0);
    }
}
