using TumbleCrate.Engine;

/// <summary>The component at the root of a map instance: the object pool and the router of grid queries.</summary>
public partial class MapLayer : Component
{
}
