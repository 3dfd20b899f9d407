/// <summary>The read-only view of the game root through which views and services reach the shared services.</summary>
/// <remarks>Its members are added by the composition root as the services it holds are built.</remarks>
public interface IGlobalDependencies
{
}
