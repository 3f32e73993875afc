namespace Game.Ui;

/// <summary>The animation player of a damage number: rewound, then playing one clip by name.</summary>
public interface IDamageAnimation
{
    void Rewind();

    void Play(string clipName);
}
