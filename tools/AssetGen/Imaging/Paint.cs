namespace TumbleCrate.AssetGen.Imaging;

/// <summary>The colour a fill takes at a pixel centre, in canvas pixels.</summary>
public delegate Rgba Paint(float x, float y);
