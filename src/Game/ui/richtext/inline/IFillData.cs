using System.Numerics;

namespace Game.Ui;

/// <summary>A tag of an inline sprite text that fills a run of placeholder glyphs.</summary>
public interface IFillData
{
    string Tag { get; }
    int ID { get; }

    /// <summary>The four corners in the text's space: top left, top right, bottom right, bottom left.</summary>
    Vector3[] pos { get; set; }
    Vector2[] uv { get; set; }
    bool ignore { get; set; }

    /// <summary>Centres the sprite on the run from the first placeholder's top left to the last's bottom right.</summary>
    void Fill(Vector3 start, Vector3 end);

    int GetFillCnt();
    int GetPositionIdx();
    int GetTagIndex();
}
