namespace Norvane.Desktop.Rendering;

/// <summary>How many device copies the graphics cache holds: textures, render targets and meshes (skinned included).</summary>
public readonly record struct GpuCacheCounts(int Textures, int Targets, int Meshes);
