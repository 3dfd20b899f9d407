using System.Globalization;

namespace Support.GraphicsSwitch;

/// <summary>A named group of visual changes a view applies in one call to show one of its states.</summary>
public sealed class GraphicsSwitchGroup(string id, IEnumerable<GraphicsSwitchElement>? elements = null)
{
    private List<GraphicsSwitchElement?>? _elements = elements?.Cast<GraphicsSwitchElement?>().ToList();

    public string Id => id;

    public IReadOnlyList<GraphicsSwitchElement> Elements
    {
        get
        {
            CleanUp();
            return _elements!.Cast<GraphicsSwitchElement>().ToList();
        }
    }

    /// <summary>Applies every live element in order; destroyed or empty entries are dropped first.</summary>
    public void Switch()
    {
        CleanUp();
        foreach (var element in _elements!)
            element!.Execute();
    }

    public void Add(GraphicsSwitchElement element)
    {
        CleanUp();
        if (!Contains(element))
            _elements!.Add(element);
    }

    public void Remove(GraphicsSwitchElement element)
    {
        CleanUp();
        var id = GetId(element);
        _elements!.RemoveAll(e => GetId(e!) == id);
    }

    public bool Contains(GraphicsSwitchElement element)
    {
        CleanUp();
        var id = GetId(element);
        return _elements!.Any(e => GetId(e!) == id);
    }

    public static string GetId(GraphicsSwitchElement element) => element.InstanceId.ToString(CultureInfo.InvariantCulture);

    public void MakeDirty()
    {
    }

    private void CleanUp()
    {
        _elements ??= [];
        _elements.RemoveAll(e => e == null || e.IsDestroyed);
    }
}
