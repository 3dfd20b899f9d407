using R3;
using UserContent;

namespace UserServices;

/// <summary>Loads the game design of one boot.</summary>
public interface IContentService
{
    /// <summary>Emits the filled store once and completes, or fails with a text naming what went wrong.</summary>
    Observable<ContentStorage> LoadContent();
}
