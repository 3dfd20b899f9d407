using System.ComponentModel;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Platform.Logging;

namespace Platform.Sdk;

/// <summary>The console's two tabs.</summary>
public enum DebugConsoleTab
{
    Log,
    Options,
}

/// <summary>What an options entry shows: a switch (read-write bool), a button (action) or a label (read-only value).</summary>
public enum DebugOptionKind
{
    Switch,
    Button,
    Label,
}

/// <summary>One public member of the options object, as the options tab shows it.</summary>
public sealed class DebugOptionEntry
{
    private readonly object _owner;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    internal DebugOptionEntry(object owner, string category, PropertyInfo? property, MethodInfo? method, DebugOptionKind kind)
    {
        _owner = owner;
        Category = category;
        _property = property;
        _method = method;
        Kind = kind;
        Name = property?.Name ?? method!.Name;
    }

    public string Category { get; }

    public string Name { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>The switch's state as the options object reports it now.</summary>
    public bool IsOn => Kind == DebugOptionKind.Switch && _property!.GetValue(_owner) is true;

    /// <summary>The label's text as the options object reports it now.</summary>
    public string Text => Kind == DebugOptionKind.Label ? _property!.GetValue(_owner)?.ToString() ?? string.Empty : string.Empty;

    public void Set(bool value)
    {
        if (Kind == DebugOptionKind.Switch)
            _property!.SetValue(_owner, value);
    }

    public void Invoke()
    {
        if (Kind != DebugOptionKind.Button)
            return;
        try
        {
            _method!.Invoke(_owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Exception("DebugConsole", e.InnerException);
        }
    }
}

/// <summary>A value the console shows under a category of its own, read when it is displayed.</summary>
/// <param name="IsPrivate">Shown in the panel only: never written to a log or a file.</param>
public sealed record DebugInfoEntry(string Category, string Name, Func<string> Value, bool IsPrivate);

/// <summary>
/// The developers' console: an options tab reflected from one options object (its public members that carry a
/// category, in declaration order, grouped by category), information entries, and a log tab that counts error lines.
/// </summary>
/// <remarks>
/// Log lines may arrive on any thread; the error event is raised through <c>post</c> (the main-thread queue).
/// An entry code, when set, is typed masked and compared in constant time; it is never logged.
/// </remarks>
public sealed class DebugConsole : IDisposable
{
    public const int KeptLines = 200;

    private readonly object _gate = new();
    private readonly List<DebugOptionEntry> _options = [];
    private readonly List<DebugInfoEntry> _info = [];
    private readonly Queue<(LogLevel Level, string Line)> _lines = new();
    private readonly Action<Action> _post;
    private readonly byte[]? _entryCode;
    private INotifyPropertyChanged? _notifying;
    private int _errorCount;
    private bool _listening;

    /// <param name="entryCode">The code the panel asks for before it opens; null or empty asks for none.</param>
    /// <param name="post">Runs the error event where the game reads it; inline when null.</param>
    public DebugConsole(string? entryCode = null, Action<Action>? post = null)
    {
        _entryCode = string.IsNullOrEmpty(entryCode) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(entryCode));
        _post = post ?? (work => work());
    }

    /// <summary>Raised once per error line, through the console's post.</summary>
    public event Action? ErrorLogged;

    /// <summary>Raised when an option's shown value changed (its name), or when the options object was replaced (null).</summary>
    public event Action<string?>? OptionChanged;

    public object? Options { get; private set; }

    public IReadOnlyList<DebugOptionEntry> OptionEntries => _options;

    public IReadOnlyList<DebugInfoEntry> InfoEntries => _info;

    /// <summary>Whether the console is on screen (its panel or its entry-code prompt).</summary>
    public bool IsVisible { get; private set; }

    /// <summary>True while the panel waits for its entry code.</summary>
    public bool IsAskingForCode { get; private set; }

    public DebugConsoleTab Tab { get; private set; } = DebugConsoleTab.Log;

    public bool HasEntryCode => _entryCode != null;

    public int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>Raised when the console shows or hides.</summary>
    public event Action? VisibilityChanged;

    /// <summary>Starts counting the game's log lines.</summary>
    public void Start()
    {
        if (_listening)
            return;
        _listening = true;
        Log.LineWritten += Record;
    }

    public void Dispose()
    {
        if (_listening)
            Log.LineWritten -= Record;
        _listening = false;
        SetOptions(null);
    }

    /// <summary>Reflects the options object's entries; a later object replaces them.</summary>
    public void SetOptions(object? options)
    {
        if (_notifying != null)
            _notifying.PropertyChanged -= OnPropertyChanged;
        _notifying = null;
        _options.Clear();
        Options = options;
        if (options != null)
        {
            _options.AddRange(Reflect(options));
            if (options is INotifyPropertyChanged notifying)
            {
                _notifying = notifying;
                notifying.PropertyChanged += OnPropertyChanged;
            }
        }
        OptionChanged?.Invoke(null);
    }

    public bool HasInfoCategory(string category) => _info.Any(e => string.Equals(e.Category, category, StringComparison.Ordinal));

    public void AddInfo(string category, string name, Func<string> value, bool isPrivate)
    {
        ArgumentNullException.ThrowIfNull(value);
        _info.Add(new DebugInfoEntry(category, name, value, isPrivate));
    }

    /// <summary>The last <see cref="KeptLines"/> lines of the log, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Line)> ReadLines()
    {
        lock (_gate)
            return [.. _lines];
    }

    /// <summary>Shows the panel on a tab; with <paramref name="requireEntryCode"/> and a code set, asks for the code first.</summary>
    public void ShowPanel(DebugConsoleTab tab, bool requireEntryCode)
    {
        Tab = tab;
        IsAskingForCode = requireEntryCode && _entryCode != null;
        SetVisible(true);
    }

    /// <summary>Compares a typed code with the entry code; the right one opens the panel.</summary>
    public bool TryUnlock(string typed)
    {
        if (!IsAskingForCode || _entryCode == null)
            return false;
        // Hashes have one length, so the comparison costs the same whatever was typed.
        var same = CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(typed ?? string.Empty)), _entryCode);
        if (!same)
            return false;
        IsAskingForCode = false;
        VisibilityChanged?.Invoke();
        return true;
    }

    public void Hide()
    {
        IsAskingForCode = false;
        SetVisible(false);
    }

    private void SetVisible(bool visible)
    {
        IsVisible = visible;
        VisibilityChanged?.Invoke();
    }

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs e) => OptionChanged?.Invoke(e.PropertyName);

    /// <summary>Takes one log line (every line of the game once started); an error line raises <see cref="ErrorLogged"/>.</summary>
    public void Record(LogLevel level, string line)
    {
        lock (_gate)
        {
            _lines.Enqueue((level, line));
            while (_lines.Count > KeptLines)
                _lines.Dequeue();
        }
        if (level != LogLevel.Error)
            return;
        Interlocked.Increment(ref _errorCount);
        _post(() => ErrorLogged?.Invoke());
    }

    // Properties are ordered by their getters, so properties and actions keep one declaration order.
    private static IEnumerable<DebugOptionEntry> Reflect(object options)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var type = options.GetType();
        var members = new List<(int Order, DebugOptionEntry Entry)>();
        foreach (var property in type.GetProperties(flags))
        {
            if (property.GetCustomAttribute<CategoryAttribute>() is not { } category || property.GetMethod is not { IsPublic: true } getter)
                continue;
            var kind = property.PropertyType == typeof(bool) && property.SetMethod is { IsPublic: true } ? DebugOptionKind.Switch : DebugOptionKind.Label;
            members.Add((getter.MetadataToken, new DebugOptionEntry(options, category.Category, property, null, kind)));
        }
        foreach (var method in type.GetMethods(flags))
        {
            if (method.IsSpecialName || method.GetParameters().Length > 0 || method.GetCustomAttribute<CategoryAttribute>() is not { } category)
                continue;
            members.Add((method.MetadataToken, new DebugOptionEntry(options, category.Category, null, method, DebugOptionKind.Button)));
        }
        var ordered = members.OrderBy(m => m.Order).Select(m => m.Entry).ToList();
        var categories = ordered.Select(e => e.Category).Distinct(StringComparer.Ordinal).ToList();
        return ordered.OrderBy(e => categories.IndexOf(e.Category));
    }
}
