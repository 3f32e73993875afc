/*
 * Binds a UI callback either to a component and a member name or to a free delegate, and calls it
 * on demand. Resolution is lazy: Cache runs on first use, looks the name up and prepares either a
 * ready callback or a set of argument slots. Changing the target or name drops that result, so the
 * next use resolves again. Execute then calls the callback, or collects the slot values, checks
 * that they fit and invokes the member.
 */
using System.Reflection;
using Engine;

namespace Game.Ui;

/// <summary>
/// A UI callback entry: a component and the name of one of its callable members (with bound argument slots), or a
/// free callback. Names resolve only through <see cref="UiCallables"/>; an unknown name is logged once and the
/// entry does nothing. The static operations keep ordered lists of entries and run them, dropping one-shot ones.
/// </summary>
public sealed partial class UIEventDelegate
{
    /// <summary>
    /// One hash for all entries, see GetHashCode.
    /// </summary>
    private static readonly int s_Hash = nameof(UIEventDelegate).GetHashCode(StringComparison.Ordinal);
    /// <summary>
    /// Type and name pairs already warned about, shared by all entries and guarded by its own lock.
    /// </summary>
    private static readonly HashSet<(Type, string)> s_warned = new();

    private Component? mTarget;
    private string? mMethodName;
    private Parameter[]? mParameters;
    public bool oneShot;
    private Action? mCachedCallback;
    /// <summary>
    /// True when the callback is not bound to a component; mTarget and mMethodName are then null.
    /// </summary>
    private bool mRawDelegate;
    /// <summary>
    /// Means that resolving was tried, not that it succeeded. A failed lookup is not repeated until
    /// a setter, Set or Clear resets this.
    /// </summary>
    private bool mCached;
    private UiCallables.Member? mMethod;
    // The resolved member's parameter types; our registry passes every argument by value.
    private Type[]? mParameterInfos;
    /// <summary>
    /// Argument buffer reused between calls and emptied after each one.
    /// </summary>
    private object?[]? mArgs;

    public UIEventDelegate() { }

    public UIEventDelegate(Action? call) => Set(call);

    public UIEventDelegate(Component? target, string? methodName)
    {
        mTarget = target;
        mMethodName = methodName;
    }

    public Component? target
    {
        get => mTarget;
        // Bound argument slots are lost with the old target, so set the target and name before
        // filling parameters.
        set { mTarget = value; Forget(); }
    }

    public string? methodName
    {
        get => mMethodName;
        set { mMethodName = value; Forget(); }
    }

    public Parameter[]? parameters
    {
        get
        {
            // Resolving first creates the slots, so a caller can fill them before the first
            // Execute. A member without parameters gives null.
            if (!mCached) Cache();
            return mParameters;
        }
    }

    /// <summary>
    /// Checks only that a live target and a name are present. The name need not resolve, so Execute
    /// can still return false for a valid entry.
    /// </summary>
    public bool isValid
    {
        get
        {
            if (!mCached) Cache();
            return mRawDelegate && mCachedCallback != null || EngineObject.IsAlive(mTarget) && !string.IsNullOrEmpty(mMethodName);
        }
    }

    public bool isEnabled
    {
        get
        {
            if (!mCached) Cache();
            if (mRawDelegate && mCachedCallback != null) return true;
            if (!EngineObject.IsAlive(mTarget)) return false;
            // A Behaviour counts as enabled by its own flag; other live components have no such
            // flag and count as enabled.
            return mTarget is not Behaviour b || b.Enabled;
        }
    }

    private void Forget()
    {
        mCachedCallback = null;
        mRawDelegate = false;
        mCached = false;
        mParameters = null;
        mMethod = null;
        mParameterInfos = null;
    }

    public void Set(Action? call)
    {
        Clear();
        if (call == null) return;
        // A method of a component is stored as target and name, so it equals an entry built from
        // the same pair. Static methods and closures over other objects go to the free form.
        if (call.Target is Component owner)
        {
            mTarget = owner;
            mMethodName = call.Method.Name;
            // The callback stays as the binding of that name, so it need not be a registered member.
            mCachedCallback = call;
        }
        else
        {
            mCachedCallback = call;
            mRawDelegate = true;
        }
    }

    public void Set(Component? target, string? methodName)
    {
        Clear();
        mTarget = target;
        mMethodName = methodName;
    }

    public void Clear()
    {
        mTarget = null;
        mMethodName = null;
        mParameters = null;
        mCachedCallback = null;
        mRawDelegate = false;
        mCached = false;
        mMethod = null;
        mParameterInfos = null;
        mArgs = null;
    }

    private void Cache()
    {
        // Set before the early returns below, so that a failed attempt also counts as done.
        mCached = true;
        if (mRawDelegate) return;
        // The callback handed to Set still matches the target and name, so it is used directly
        // without a registry lookup.
        if (mCachedCallback != null && ReferenceEquals(mCachedCallback.Target, mTarget) && mCachedCallback.Method.Name == mMethodName) return;
        if (!EngineObject.IsAlive(mTarget) || string.IsNullOrEmpty(mMethodName)) return;
        mMethod = UiCallables.Find(mTarget.GetType(), mMethodName);
        if (mMethod == null)
        {
            lock (s_warned)
                if (s_warned.Add((mTarget.GetType(), mMethodName)))
                    Log.Warning($"ui: {mTarget.GetType().Name} offers no callable member \"{mMethodName}\"; the entry does nothing");
            return;
        }
        mParameterInfos = mMethod.Parameters;
        if (mParameterInfos.Length == 0)
        {
            // Locals fix the closure to this target and member, whatever the fields hold later.
            var target = mTarget;
            var member = mMethod;
            mCachedCallback = () => member.Invoke(target, []);
            mArgs = null;
            mParameters = null;
            return;
        }
        mCachedCallback = null;
        // Slots whose count already fits are kept with their values, as with those copied by Add.
        // Otherwise they are replaced by empty ones.
        if (mParameters == null || mParameters.Length != mMethod.Parameters.Length)
        {
            mParameters = new Parameter[mMethod.Parameters.Length];
            for (int i = 0; i < mParameters.Length; i++) mParameters[i] = new Parameter();
        }
        for (int i = 0; i < mParameters.Length; i++) mParameters[i].expectedType = mMethod.Parameters[i];
    }

    /// <summary>Calls the entry; false when it names nothing callable or its bound values do not fit.</summary>
    public bool Execute()
    {
        if (!mCached) Cache();
        // Covers free callbacks, component callbacks given to Set, and members without parameters.
        if (mCachedCallback != null)
        {
            mCachedCallback();
            return true;
        }
        if (mMethod == null || !EngineObject.IsAlive(mTarget)) return false;
        if (mParameters is { Length: > 0 } slots)
        {
            if (mArgs == null || mArgs.Length != slots.Length) mArgs = new object?[slots.Length];
            // Slot values are read anew at each call, so a slot bound to a property passes its
            // current value.
            for (int i = 0; i < slots.Length; i++) mArgs[i] = slots[i].value;
            bool fits = UiCallables.Fits(mMethod, mArgs);
            if (fits) mMethod.Invoke(mTarget, mArgs);
            else Log.Warning($"ui: the values bound to {this} do not fit its parameters; it was not called");
            // Clears the buffer so that it does not keep argument objects alive between calls.
            Array.Clear(mArgs);
            return fits;
        }
        mMethod.Invoke(mTarget, []);
        return true;
    }

    /// <summary>
    /// An entry that is not valid equals null. A callback matches by delegate equality or by
    /// component and method name, so an entry for a panel and "Close" equals that panel's Close
    /// method. Two entries compare target and name only, not their bound arguments.
    /// </summary>
    public override bool Equals(object? obj) => obj switch
    {
        null => !isValid,
        Action call => Equals(call, mCachedCallback) || ReferenceEquals(mTarget, call.Target as Component) && mMethodName == call.Method.Name,
        UIEventDelegate other => ReferenceEquals(mTarget, other.mTarget) && mMethodName == other.mMethodName,
        _ => false,
    };

    /// <summary>
    /// Entries are mutable and can equal callbacks by name, so a constant keeps equal entries on
    /// equal hashes. In a hash set they all share one bucket.
    /// </summary>
    public override int GetHashCode() => s_Hash;

    public override string ToString()
    {
        if (mTarget == null) return mRawDelegate ? "[delegate]" : null!;
        var type = mTarget.GetType().ToString();
        int dot = type.LastIndexOf('.');
        // Drops the namespace: Game.Ui.PressEvent with the name OnClick gives PressEvent/OnClick.
        if (dot > 0) type = type[(dot + 1)..];
        return string.IsNullOrEmpty(mMethodName) ? type + "/[delegate]" : type + "/" + mMethodName;
    }

    /// <summary>One bound argument: a fixed value, or an object or one of its public properties or fields read at each call.</summary>
    public sealed class Parameter
    {
        public SceneObject? obj;
        public string? field;
        public object? mValue;
        public Type expectedType = typeof(void);
        /// <summary>
        /// The member lookup runs once, at the first read that needs it. Set obj and field before
        /// that read.
        /// </summary>
        public bool cached;
        private PropertyInfo? propInfo;
        private FieldInfo? fieldInfo;

        public Parameter() { }

        public Parameter(SceneObject? obj, string? field)
        {
            this.obj = obj;
            this.field = field;
        }

        public Parameter(object? value) => mValue = value;

        public object? value
        {
            get
            {
                // A fixed value wins over obj and field. Null counts as no fixed value, so the
                // read falls through to the object.
                if (mValue != null) return mValue;
                if (!cached)
                {
                    cached = true;
                    if (obj != null && !string.IsNullOrEmpty(this.field))
                    {
                        propInfo = obj.GetType().GetProperty(this.field, BindingFlags.Public | BindingFlags.Instance);
                        // An indexer needs arguments and cannot be read here, so a public field of
                        // that name is tried instead.
                        if (propInfo == null || propInfo.GetIndexParameters().Length > 0)
                        {
                            propInfo = null;
                            fieldInfo = obj.GetType().GetField(this.field, BindingFlags.Public | BindingFlags.Instance);
                        }
                    }
                }
                if (propInfo != null) return propInfo.GetValue(obj);
                if (fieldInfo != null) return fieldInfo.GetValue(obj);
                // Without a field name, or when no such member was found, the object itself is the
                // argument.
                return obj;
            }
            set => mValue = value;
        }

        public Type type => mValue != null ? mValue.GetType() : obj == null ? typeof(void) : obj.GetType();
    }
}
