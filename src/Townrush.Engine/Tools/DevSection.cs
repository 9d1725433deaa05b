using System.Collections.Generic;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tools;

/// <summary>The rows of one category under a header that folds them away and back.</summary>
internal sealed class DevSection
{
    private readonly Text? caption;

    public DevSection(string? category, RectTransform? header, Button? button, Text? caption)
    {
        Category = category;
        Header = header;
        HeaderButton = button;
        this.caption = caption;
        button?.OnClick.AddListener(ToggleCollapsed);
        ShowCaption();
    }

    /// <summary>Null for the entries without a category, which have no header and never fold.</summary>
    public string? Category { get; }

    public RectTransform? Header { get; }

    public Button? HeaderButton { get; }

    public List<DevRow> Rows { get; } = new();

    public bool Collapsed { get; private set; }

    /// <summary>Runs after the section folded or unfolded, so the panel lays its rows out again.</summary>
    public System.Action? Changed { get; set; }

    public void SetCollapsed(bool value)
    {
        if (Collapsed == value || Category == null)
        {
            return;
        }
        Collapsed = value;
        ShowCaption();
        Changed?.Invoke();
    }

    private void ToggleCollapsed() => SetCollapsed(!Collapsed);

    private void ShowCaption()
    {
        if (Category != null && caption != null)
        {
            caption.Content = (Collapsed ? "+  " : "-  ") + Category;
        }
    }
}
