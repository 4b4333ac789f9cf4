/*
 * Shows short battle messages in a pooled stack of at most maxMessages lines. Awake finds the
 * container that Start needs as the parent of the pool. ShowKillFeed drops the oldest line when
 * the stack is full, reserves a slot, starts the new line through KillFeedTextCtrl.Default and
 * pushes the older ones up. When its display time ends, a line hands itself back through
 * KillFeedDestroy, which releases the list entry, the slot and the pooled object together.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The battle's kill feed: a short stack of lines, newest at the bottom, each fading away after a while.</summary>
public sealed class KillFeed : Component
{
    public const string ContainerPath = "CanvasCom/Canvas/BattlePanel/KillFeedContaner";

    public sealed class MemoryPoolTable
    {
        public Template? targetObject;
        public MemoryPool memoryPool = new();
        public GameObject?[] targetArray = [];
        public int targetMaxCount;
    }

    public sealed class TargetPrefab
    {
        public Template? prefab;
        public MemoryPoolTable memoryPoolTable = new();
        public bool memoryTableCheck;
    }

    public GameObject? feedContainer;
    public int maxMessages = 5;
    public float messageStayTime = 3f;
    public float messageVerticalSpacing = 50f;
    public float FadeTime = 0.6f;
    public List<GameObject> messageList = new();
    public TargetPrefab killFeedPrefab = new();
    public int stack;

    protected override void Awake() => feedContainer = ObjectPath.FindInScene(ContainerPath);

    protected override void Start()
    {
        var table = new MemoryPoolTable { targetObject = killFeedPrefab.prefab, memoryPool = new MemoryPool() };
        killFeedPrefab.memoryPoolTable = table;
        killFeedPrefab.memoryTableCheck = true;
        table.targetMaxCount = Math.Max(0, maxMessages);
        table.targetArray = new GameObject?[table.targetMaxCount];
        if (table.targetObject != null) table.memoryPool.Create(table.targetObject, table.targetMaxCount, feedContainer?.Transform);
    }

    public void ShowKillFeed(string message, KillFeedTextCtrl.KillFeedType type)
    {
        // With maxMessages at 5, a sixth message first evicts entry 0, the oldest because lines
        // are appended, and this frees the slot searched for below. The second condition keeps
        // index 0 valid when maxMessages is 0.
        if (messageList.Count >= maxMessages && messageList.Count > 0) KillFeedDestroy(messageList[0]);
        var table = killFeedPrefab.memoryPoolTable;
        var place = Array.FindIndex(table.targetArray, o => o == null);
        if (place < 0) return;
        var line = table.memoryPool.NewItem();
        if (line == null) return;
        table.targetArray[place] = line;
        if (line.Transform is RectTransform lineRect) lineRect.AnchoredPosition = Vector2.Zero;
        else if (feedContainer != null) line.Transform.Position = feedContainer.Transform.Position;
        line.GetComponent<KillFeedTextCtrl>()?.Default(message, messageStayTime, FadeTime, type);
        // The new line is not in the list yet, so it stays at the bottom: after three messages at
        // a spacing of 50 the offsets are 100, 50 and 0.
        foreach (var older in messageList)
        {
            if (older.Transform is RectTransform r) r.AnchoredPosition += new Vector2(0, messageVerticalSpacing);
            else older.Transform.LocalPosition += new Vector3(0, messageVerticalSpacing, 0);
        }
        messageList.Add(line);
    }

    public void KillFeedDestroy(GameObject line)
    {
        messageList.Remove(line);
        var table = killFeedPrefab.memoryPoolTable;
        // The slot is matched by reference, and a line that holds no slot leaves the table
        // untouched.
        var place = Array.FindIndex(table.targetArray, o => ReferenceEquals(o, line));
        if (place >= 0) table.targetArray[place] = null;
        table.memoryPool.RemoveItem(line);
    }
}
