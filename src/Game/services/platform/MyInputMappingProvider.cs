namespace Game.Services;

/// <summary>The client's key map for the PC shell, built afresh each time the shell asks.</summary>
public sealed class MyInputMappingProvider : IInputMappingProvider
{
    // Group, then (label, Android key code); the unique ids run 0 … 40 in this order. Keys below 0 are mouse actions.
    private static readonly (string Group, (string Label, int Key)[] Actions)[] s_map =
    [
        ("Move", [("Move_Left", 29), ("Move_Right", 32), ("Move_Forward", 51), ("Move_Back", 47),
            ("Mouse_Click_Left", -(int)PlayMouseAction.MouseLeftClick), ("Mouse_Click_Right", -(int)PlayMouseAction.MouseRightClick)]),
        ("Fight", [("Attack", 38), ("Skill_1", 39), ("Skill_2", 40), ("Skill_3", 74), ("Skill_4", 37), ("Skill_5", 43), ("Skill_6", 44),
            ("Roll", 62), ("Enemy_Lock", 71), ("Eat_Pill", 36)]),
        ("Other", [("Button_Help", 131), ("Mind_Vision", 132), ("Chat_Set", 133), ("Window_Size_Change", 134), ("MineWorld", 135),
            ("LifeSkill", 136), ("FishAlbum", 137), ("Achivement", 138), ("Settings", 111), ("Send_Message", 66), ("Bag", 30),
            ("Attribute", 31), ("Appearance", 33), ("Talk", 34), ("Guild", 35), ("Map", 41), ("Rank", 42), ("Quest", 45),
            ("Friend", 46), ("Team", 48), ("Transform", 49), ("Equip", 50), ("Market", 52), ("Pet", 53), ("Mall", 54)]),
    ];

    public PlayInputMap OnProvideInputMap()
    {
        var groups = new List<PlayInputGroup>(s_map.Length);
        int id = 0;
        foreach (var (group, actions) in s_map)
        {
            var list = new List<PlayInputAction>(actions.Length);
            foreach (var (label, key) in actions)
            {
                var controls = key >= 0 ? new PlayInputControls([key], null) : new PlayInputControls(null, [(PlayMouseAction)(-key)]);
                list.Add(new PlayInputAction(label, id++, controls));
            }
            groups.Add(new PlayInputGroup(group, list));
        }
        return new PlayInputMap(groups, new PlayMouseSettings(AllowMouseSensitivityAdjustment: true, InvertMouseMovement: false));
    }
}
