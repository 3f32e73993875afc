namespace Game.Net;

/// <summary>A marker class that takes part only in the class lookup by name.</summary>
public class if_Entity_error_use______git_submodule_update_____kbengine_plugins_______open_this_file_and_I_will_tell_you : Entity
{
}
