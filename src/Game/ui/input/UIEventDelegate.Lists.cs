/*
 * Keeps and runs ordered lists of callback entries. Add and Remove find an entry through Equals,
 * so an entry can be matched by another entry or by a plain callback. Execute walks the live list,
 * which callbacks may change while it runs. A null list is accepted throughout and does nothing.
 */
using Engine;

namespace Game.Ui;

// The ordered lists of entries the widgets own (a tweener's finished list): add without duplicates, replace,
// remove, and run in order, dropping one-shot entries after they ran.
public sealed partial class UIEventDelegate
{
    public static string? GetMethodName(Action? call) => call?.Method.Name;

    public static bool IsValid(Action? call) => call != null;

    /// <summary>
    /// One valid entry is enough; null slots are skipped.
    /// </summary>
    public static bool IsValid(List<UIEventDelegate>? list)
    {
        if (list == null) return false;
        foreach (var d in list)
            if (d != null && d.isValid) return true;
        return false;
    }

    public static void Execute(List<UIEventDelegate>? list)
    {
        if (list == null) return;
        for (int i = 0; i < list.Count;)
        {
            var d = list[i];
            if (d == null)
            {
                i++;
                continue;
            }
            // A failing callback is logged and the walk goes on; a one-shot entry that threw is
            // still dropped below.
            try
            {
                d.Execute();
            }
            catch (Exception ex)
            {
                Log.Error($"ui: the callback {d} failed: {ex.Message}");
            }
            if (i >= list.Count) break;
            // The callback may have removed its own entry. Slot i then holds the next one, so i
            // stays put and that entry runs next.
            if (!ReferenceEquals(list[i], d)) continue;
            // Removal shifts the rest down. With a one-shot A before B, A runs at 0 and is
            // removed, then B runs at 0.
            if (d.oneShot) list.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>
    /// A null call still leaves one entry in the list, an empty one.
    /// </summary>
    public static UIEventDelegate? Set(List<UIEventDelegate>? list, Action? call)
    {
        if (list == null) return null;
        list.Clear();
        var d = new UIEventDelegate(call);
        list.Add(d);
        return d;
    }

    public static void Set(List<UIEventDelegate>? list, UIEventDelegate? entry)
    {
        if (list == null) return;
        list.Clear();
        // Stores the given object itself, whereas Add stores a copy.
        if (entry != null) list.Add(entry);
    }

    public static UIEventDelegate? Add(List<UIEventDelegate>? list, Action? call) => Add(list, call, false);

    public static UIEventDelegate? Add(List<UIEventDelegate>? list, Action? call, bool oneShot)
    {
        if (list == null) return null;
        // On a match the existing entry is returned and keeps its own oneShot flag; the argument
        // is ignored.
        foreach (var d in list)
            if (d != null && d.Equals(call)) return d;
        var entry = new UIEventDelegate(call) { oneShot = oneShot };
        list.Add(entry);
        return entry;
    }

    public static void Add(List<UIEventDelegate>? list, UIEventDelegate? entry) => Add(list, entry, entry?.oneShot ?? false);

    public static void Add(List<UIEventDelegate>? list, UIEventDelegate? entry, bool oneShot)
    {
        if (list == null || entry == null) return;
        // An entry without both a component and a name cannot be copied by name, so only its
        // callback is added.
        if (entry.mRawDelegate || entry.mTarget == null || string.IsNullOrEmpty(entry.mMethodName))
        {
            Add(list, entry.mCachedCallback, oneShot);
            return;
        }
        foreach (var d in list)
            if (d != null && d.Equals(entry)) return;
        var copy = new UIEventDelegate(entry.mTarget, entry.mMethodName) { oneShot = oneShot };
        // The array is new but its Parameter objects are shared with the source entry.
        if (entry.mParameters != null) copy.mParameters = (Parameter[])entry.mParameters.Clone();
        list.Add(copy);
    }

    /// <summary>
    /// Removes the first match only. A null call matches the first entry that is not valid, by the
    /// null rule in Equals.
    /// </summary>
    public static bool Remove(List<UIEventDelegate>? list, Action? call)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Equals(call))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }

    public static bool Remove(List<UIEventDelegate>? list, UIEventDelegate? entry)
    {
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Equals(entry))
            {
                list.RemoveAt(i);
                return true;
            }
        return false;
    }
}
