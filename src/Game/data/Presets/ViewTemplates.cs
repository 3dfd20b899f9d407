using UserContent;

namespace Presets;

/// <summary>Maps a reward's impact type to the view template of its flying effect.</summary>
public sealed class ViewTemplates
{
    public List<TemplateByType<string>> templatesByTypes = [];

    public struct TemplateByType<T>
    {
        public ImpactType type;
        public T template;
    }

    /// <summary>The template of the first entry of the type, or null.</summary>
    public string? GetTemplate(ImpactType type)
    {
        foreach (var entry in templatesByTypes)
        {
            if (entry.type == type)
                return entry.template;
        }
        return null;
    }
}
