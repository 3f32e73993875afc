namespace Game.Navigation;

/// <summary>A request made from an argument array and then run.</summary>
public interface ICommand
{
    ICommand Create(object?[] param);

    bool Run();
}
