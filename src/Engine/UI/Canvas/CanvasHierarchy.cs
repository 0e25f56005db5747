using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Finding the canvas parts of a copied template.</summary>
public static class CanvasHierarchy
{
    /// <summary>The first image in the object or below it, depth first, hidden ones included.</summary>
    public static CanvasImage? FindFirstImage(this GameObject root) => root.GetComponentInChildren<CanvasImage>(includeInactive: true);

    /// <summary>The first text in the object or below it, depth first, hidden ones included.</summary>
    public static CanvasText? FindFirstText(this GameObject root) => root.GetComponentInChildren<CanvasText>(includeInactive: true);
}
