/*
 * Plays the service's part for a login queue and a server list, with answers made in memory. Each
 * half must be initialised first: that call checks the encoded settings and looks up the object id
 * its answers go to, so the receiving object has to be announced before it. Later calls encode an
 * answer, put a delivery on that half's pending queue and return at once; the half's update call
 * runs the deliveries. brivo_queue_update also moves the line, so waiting is counted in updates,
 * not seconds.
 */
using System.Globalization;
using System.Security.Cryptography;
using Brivo;

namespace Game.Services.Sdk;

// The login queue and the server directory of the desktop stand-in: the queue moves the player forward one place
// every few updates and then hands over a token; the directory answers from a canned tree collection.
public partial class DesktopBrivoNative
{
    private bool m_queueReady;
    private string? m_queueZone;
    private int m_queuePosition;
    private int m_queueUpdates;
    private DateTime m_queueJoined;
    private ulong m_queueObject;

    private bool m_hollinReady;
    private ulong m_hollinObject;

    /// <summary>The players ahead when the player joins.</summary>
    public int QueueLength { get; set; } = 3;

    /// <summary>Updates between two steps of the line.</summary>
    public int QueueStepUpdates { get; set; } = 5;

    /// <summary>The directory the stand-in answers from.</summary>
    public TreeCollection Directory { get; set; } = SampleDirectory();

    /// <summary>One region of two loopback servers, the second recommended.</summary>
    public static TreeCollection SampleDirectory()
    {
        // The node list is flat and the ids carry the tree: both leaves name ParentId 1, which is
        // this category's Id.
        var root = new CategoryNode { Id = 1, ParentId = -1, Name = "Loopback", CustomData = new HollinCustomData() };
        var a = new LeafNode { Id = 101, ParentId = 1, Name = "Loopback 1", Url = "127.0.0.1:20013", CustomData = new HollinCustomData(), RoleCollection = new HOllinRoleCollection { RoleInfos = [] } };
        var b = new LeafNode { Id = 102, ParentId = 1, Name = "Loopback 2", Tag = TreeNodeTag.Recommend | TreeNodeTag.New, Url = "127.0.0.1:20013", CustomData = new HollinCustomData(), RoleCollection = new HOllinRoleCollection { RoleInfos = [] } };
        var tree = new TreeInfo
        {
            NodeList =
            [
                new NodeWrapper { Type = TreeNodeType.Category, Category = root },
                new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = a },
                new NodeWrapper { Type = TreeNodeType.Leaf, Leaf = b },
            ],
        };
        return new TreeCollection { TreeList = [tree] };
    }

    /// <summary>
    /// Searches the announced objects by class name, the reverse of how they are keyed. It gives 0
    /// when the class is not announced; with several objects of one class the first one met is
    /// taken, and the dictionary promises no order.
    /// </summary>
    private ulong ObjectOf(string className)
    {
        foreach (var (id, name) in m_objects)
            if (name == className) return id;
        return 0;
    }

    // ---- login queue ----

    public override bool brivo_queue_initialize(byte[] bytes, int len)
    {
        Count(nameof(brivo_queue_initialize));
        var info = new QueueInitInfo();
        if (bytes is null || !info.Decode(bytes)) return false;
        // The endpoint must be a tcp:// address; the app id must be set. Neither is ever logged.
        if (info.Url is null || !info.Url.StartsWith("tcp://", StringComparison.Ordinal) || string.IsNullOrEmpty(info.AppId)) return false;
        m_queueReady = true;
        // The id is fixed here, so an object announced later is not picked up until the next
        // initialise.
        m_queueObject = ObjectOf(typeof(QueueService).FullName!);
        return true;
    }

    public override bool brivo_queue_join(string zoneId, string queflag)
    {
        Count(nameof(brivo_queue_join));
        if (!m_queueReady) return false;
        m_queueZone = zoneId;
        m_queuePosition = QueueLength;
        m_queueUpdates = 0;
        m_queueJoined = DateTime.UtcNow;
        QueueStatus(QueueStatusType.JoinQueue, m_queuePosition);
        return true;
    }

    public override bool brivo_queue_exit()
    {
        Count(nameof(brivo_queue_exit));
        if (!m_queueReady || m_queueZone is null) return false;
        // This stops the line in brivo_queue_update, but notices already queued are still
        // delivered, the exit notice after them.
        m_queueZone = null;
        QueueStatus(QueueStatusType.ExitQueue, 0);
        return true;
    }

    public override bool brivo_queue_is_service_enabled() => m_queueReady;

    public override void brivo_queue_update()
    {
        Count(nameof(brivo_queue_update));
        // The counter moves only while a player waits. With the defaults of 3 ahead and a step of
        // 5, updates 5, 10 and 15 report positions 2, 1 and 0, and update 20 hands over the token.
        if (m_queueZone is not null && ++m_queueUpdates >= QueueStepUpdates)
        {
            m_queueUpdates = 0;
            if (m_queuePosition > 0)
            {
                m_queuePosition--;
                QueueStatus(QueueStatusType.Status, m_queuePosition);
            }
            else
            {
                // Leaving the line first makes the token a one-time result: further updates do not
                // step, and an exit now returns false.
                m_queueZone = null;
                var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                var finished = new QueueFinishedInfo
                {
                    Token = token,
                    JoinTime = m_queueJoined.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                    PassTime = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                };
                var bytes = Encoded(finished);
                ulong id = m_queueObject;
                m_queuePending.Enqueue(() => SendResultBuffer(id, nameof(QueueService.OnQueueFinishedProc), 0, bytes));
            }
        }
        // Runs outside the condition so that the join and exit notices arrive without waiting for
        // a step.
        Drain(m_queuePending);
    }

    private void QueueStatus(QueueStatusType type, int position)
    {
        // The total counts the player too, and the estimate is two per place: with QueueLength 3,
        // position 3 reports a total of 4 and an estimate of 6.
        var bytes = Encoded(new QueueStatusInfo { Type = type, CurPosition = position, TotalCount = QueueLength + 1, EstimatedTime = position * 2 });
        // A local copy keeps the closure on the id of this moment, even if a later initialise
        // changes the field.
        ulong id = m_queueObject;
        m_queuePending.Enqueue(() => SendResultBuffer(id, nameof(QueueService.OnQueueStatusProc), 0, bytes));
    }

    // ---- server directory ----

    public override bool brivo_hollin_initialize(byte[] bytes, int len)
    {
        Count(nameof(brivo_hollin_initialize));
        var info = new HollinInitInfo();
        if (bytes is null || !info.Decode(bytes) || string.IsNullOrEmpty(info.Url)) return false;
        m_hollinReady = true;
        m_hollinObject = ObjectOf(typeof(Hollin).FullName!);
        return true;
    }

    public override int brivo_hollin_queryall()
    {
        if (!m_hollinReady) return (int)ErrorCode.NotInitialized;
        // Encoded at the time of the query, so a later change to Directory does not reach this
        // answer.
        var bytes = Encoded(Directory);
        ulong id = m_hollinObject;
        m_hollinPending.Enqueue(() => SendResultBuffer(id, nameof(Hollin.OnQueryAllProc), 0, bytes));
        return 0;
    }

    public override int brivo_hollin_querytree(int treeId)
    {
        Count(nameof(brivo_hollin_querytree));
        if (!m_hollinReady) return (int)ErrorCode.NotInitialized;
        var tree = Directory.TreeList.FirstOrDefault(t => t.TreeId == treeId);
        // An unknown tree is not an error of the call, which still returns 0: the callback gets
        // LeafNotFound with a null address and length 0.
        var bytes = tree is null ? null : Encoded(tree);
        int code = tree is null ? (int)ErrorCode.LeafNotFound : 0;
        ulong id = m_hollinObject;
        m_hollinPending.Enqueue(() => SendResultBuffer(id, nameof(Hollin.OnQueryTreeProc), code, bytes));
        return 0;
    }

    public override int brivo_hollin_queryleaf(int treeId, int leafId)
    {
        Count(nameof(brivo_hollin_queryleaf));
        if (!m_hollinReady) return (int)ErrorCode.NotInitialized;
        var node = Directory.TreeList.FirstOrDefault(t => t.TreeId == treeId)?.NodeList
            .FirstOrDefault(n => n.IsLeaf() && n.Leaf?.Id == leafId);
        var bytes = node is null ? null : Encoded(node);
        int code = node is null ? (int)ErrorCode.LeafNotFound : 0;
        ulong id = m_hollinObject;
        m_hollinPending.Enqueue(() => SendResultBuffer(id, nameof(Hollin.OnQueryLeafProc), code, bytes));
        return 0;
    }

    public override void brivo_hollin_update()
    {
        Count(nameof(brivo_hollin_update));
        Drain(m_hollinPending);
    }

    public override bool brivo_hollin_isconnected() => m_hollinReady;

    /// <summary>
    /// Only refuses new queries; answers already queued still go out at the next
    /// brivo_hollin_update, which does not look at this flag.
    /// </summary>
    public override void brivo_hollin_close() => m_hollinReady = false;
}
