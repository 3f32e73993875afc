namespace Brivo;

public enum TreeNodeType { Category = 0, Leaf = 1 }

[Flags]
public enum TreeNodeTag { Hot = 1, Recommend = 2, New = 4, Limited = 8, Experience = 16 }

public enum TreeNodeFlag { Heavy = 16, Crown = 32, Fine = 64, Unavailable = 128 }

/// <summary>What the directory service is started with.</summary>
public sealed class HollinInitInfo : CastrelBufferBase
{
    public string? OpenID;
    public string? Url;
    public bool EnableManualUpdate;
    public int MaxIdleTime = 3;
    public string? IPs;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(OpenID);
        writer.Write(Url);
        writer.Write(EnableManualUpdate);
        writer.Write(MaxIdleTime);
        writer.Write(IPs);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref OpenID);
        reader.Read(ref Url);
        reader.Read(ref EnableManualUpdate);
        reader.Read(ref MaxIdleTime);
        reader.Read(ref IPs);
    }
}

public sealed class HollinCustomData : CastrelBufferBase
{
    public int Attr1;
    public int Attr2;
    public string? UserData;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(Attr1);
        writer.Write(Attr2);
        writer.Write(UserData);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref Attr1);
        reader.Read(ref Attr2);
        reader.Read(ref UserData);
    }
}

/// <summary>The common head of a directory node, written ahead of the concrete node's fields.</summary>
public abstract class TreeNodeBase : CastrelBufferBase
{
    public int Id;
    public int ParentId;
    public string? Name;
    public TreeNodeTag Tag;
    public HollinCustomData? CustomData;
    protected TreeNodeType type;

    protected TreeNodeBase(TreeNodeType type) => this.type = type;

    public TreeNodeType Type => type;

    public bool IsCategory() => type == TreeNodeType.Category;

    public bool IsLeaf() => type == TreeNodeType.Leaf;

    public bool IsRoot() => type == TreeNodeType.Category && ParentId == -1;

    public override void BeforeEncode(CastrelBufferWriter writer)
    {
        writer.Write((int)type);
        writer.Write(Id);
        writer.Write(ParentId);
        writer.Write(Name);
        writer.Write((int)Tag);
        writer.Write(CustomData);
    }

    public override void BeforeDecode(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref type);
        reader.Read(ref Id);
        reader.Read(ref ParentId);
        reader.Read(ref Name);
        reader.ReadEnum(ref Tag);
        CustomData ??= new HollinCustomData();
        reader.Read(ref CustomData);
    }
}

public sealed class CategoryNode : TreeNodeBase
{
    public CategoryNode() : base(TreeNodeType.Category) { }

    public override void WriteTo(CastrelBufferWriter writer) { }

    public override void ReadFrom(CastrelBufferReader reader) { }
}

/// <summary>One game server of the directory.</summary>
public sealed class LeafNode : TreeNodeBase
{
    public TreeNodeFlag Flag;
    public string? Url;
    public HOllinRoleCollection? RoleCollection;

    public LeafNode() : base(TreeNodeType.Leaf) { }

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)Flag);
        writer.Write(Url);
        writer.Write(RoleCollection);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref Flag);
        reader.Read(ref Url);
        RoleCollection ??= new HOllinRoleCollection();
        reader.Read(ref RoleCollection);
    }
}

/// <summary>A node of either kind, announced by its type.</summary>
public sealed class NodeWrapper : CastrelBufferBase
{
    public TreeNodeType Type;
    public CategoryNode? Category;
    public LeafNode? Leaf;

    public TreeNodeBase? GetNode() => Type switch
    {
        TreeNodeType.Leaf => Leaf,
        TreeNodeType.Category => Category,
        _ => null,
    };

    public bool IsCategory() => Type == TreeNodeType.Category;

    public bool IsLeaf() => Type == TreeNodeType.Leaf;

    public bool IsRoot() => Type == TreeNodeType.Category && Category is not null && Category.IsRoot();

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write((int)Type);
        if (Type == TreeNodeType.Leaf) writer.Write(Leaf);
        else if (Type == TreeNodeType.Category) writer.Write(Category);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.ReadEnum(ref Type);
        if (Type == TreeNodeType.Leaf)
        {
            Leaf = new LeafNode();
            reader.Read(ref Leaf);
        }
        else if (Type == TreeNodeType.Category)
        {
            Category = new CategoryNode();
            reader.Read(ref Category);
        }
    }
}

/// <summary>One directory tree: its nodes in order.</summary>
public sealed class TreeInfo : CastrelBufferBase
{
    public List<NodeWrapper>? nodeList = new();

    public List<NodeWrapper> NodeList
    {
        get => nodeList ??= new List<NodeWrapper>();
        set => nodeList = value;
    }

    /// <summary>The id of the first root node, or -1.</summary>
    public int TreeId
    {
        get
        {
            foreach (var n in NodeList)
                if (n.IsRoot()) return n.Category!.Id;
            return -1;
        }
    }

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(nodeList);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref nodeList);
}

/// <summary>Every tree of the directory.</summary>
public sealed class TreeCollection : CastrelBufferBase
{
    public List<TreeInfo>? treeList = new();

    public List<TreeInfo> TreeList
    {
        get => treeList ??= new List<TreeInfo>();
        set => treeList = value;
    }

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(treeList);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref treeList);
}

/// <summary>The player's role on one server.</summary>
public sealed class HOllinRoleInfo : CastrelBufferBase
{
    public string? OpenId;
    public int TreeId;
    public int LeafId;
    public ulong LastLoginTime;
    public ulong RoleId;
    public int RoleLevel;
    public string? RoleName;
    public string? UserData;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(OpenId);
        writer.Write(TreeId);
        writer.Write(LeafId);
        writer.Write(LastLoginTime);
        writer.Write(RoleId);
        writer.Write(RoleLevel);
        writer.Write(RoleName);
        writer.Write(UserData);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref OpenId);
        reader.Read(ref TreeId);
        reader.Read(ref LeafId);
        reader.Read(ref LastLoginTime);
        reader.Read(ref RoleId);
        reader.Read(ref RoleLevel);
        reader.Read(ref RoleName);
        reader.Read(ref UserData);
    }
}

public sealed class HOllinRoleCollection : CastrelBufferBase
{
    public List<HOllinRoleInfo>? RoleInfos;

    public override void WriteTo(CastrelBufferWriter writer) => writer.Write(RoleInfos);

    public override void ReadFrom(CastrelBufferReader reader) => reader.Read(ref RoleInfos);
}

/// <summary>The same layout as <see cref="HOllinRoleInfo"/> with signed 64-bit fields.</summary>
public sealed class HOllinAccountInfo : CastrelBufferBase
{
    public string? openid;
    public int tree_id;
    public int leaf_id;
    public long login_time;
    public long role_id;
    public int role_level;
    public string? role_name;
    public string? user_data;

    public override void WriteTo(CastrelBufferWriter writer)
    {
        writer.Write(openid);
        writer.Write(tree_id);
        writer.Write(leaf_id);
        writer.Write(login_time);
        writer.Write(role_id);
        writer.Write(role_level);
        writer.Write(role_name);
        writer.Write(user_data);
    }

    public override void ReadFrom(CastrelBufferReader reader)
    {
        reader.Read(ref openid);
        reader.Read(ref tree_id);
        reader.Read(ref leaf_id);
        reader.Read(ref login_time);
        reader.Read(ref role_id);
        reader.Read(ref role_level);
        reader.Read(ref role_name);
        reader.Read(ref user_data);
    }
}
