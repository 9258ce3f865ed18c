using Engine.Core;

namespace Engine.Ui;

/// <summary>Small helpers shared by the UI components.</summary>
internal static class UiObjects
{
    /// <summary>The object's rectangle, added when it has none (UI components need one).</summary>
    public static RectTransform RequireRect(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
