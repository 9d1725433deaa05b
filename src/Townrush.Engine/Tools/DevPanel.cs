using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Scene;
using Townrush.Engine.UI;
using static Townrush.Engine.Tools.DevPanelStyle;
using InputKeys = Townrush.Engine.Input.Input;
using SceneGraph = Townrush.Engine.Scene.Scene;

namespace Townrush.Engine.Tools;

/// <summary>
/// The developer panel: a canvas over the game's own, along the left edge of the window, that lists the entries
/// of one options object (see <see cref="DevOptionCatalog"/>) by category under headers that fold, each with a
/// widget for its type and range, and a button for each action. F1 or the backquote key opens and closes it.
/// The options are found once, when the panel is built at its first opening (or first look at its parts), so a
/// start that never opens it pays nothing for it; while open it reads every visible entry each frame through
/// cached delegates and rewrites a widget only when its value changed, so a steady frame allocates nothing.
/// While the pointer is on the panel, or a press that began on it is held, the game gets no finger
/// events and no keys (<see cref="Input.Input.PointerCaptured"/>, <see cref="Input.Input.KeyboardCaptured"/>);
/// a press that began on the game stays the game's. Taller than the window, the list scrolls by dragging.
/// </summary>
public sealed class DevPanel : Component
{
    /// <summary>Canvas order of the panel: above every canvas of the game.</summary>
    public const int SORTING_ORDER = 10000;

    public const Key TOGGLE_KEY = Key.F1;
    public const Key ALTERNATE_TOGGLE_KEY = Key.BACKQUOTE;

    private static DevPanel? installed;

    private readonly Application application;
    private readonly object target;
    private List<DevOption>? options;
    private readonly List<DevSection> sections = new();
    private readonly List<DevRow> rows = new();
    private readonly Action onPolled;
    private readonly Action relayout;
    private GameObject canvasObject = null!;
    private RectTransform panel = null!;
    private RectTransform content = null!;
    private ScrollRect scroll = null!;
    private bool open;
    private bool pressBeganOnPanel;
    private bool pointerTaken;
    private bool keyboardTaken;

    private DevPanel(Application application, object target)
    {
        this.application = application;
        this.target = target;
        onPolled = OnPolled;
        relayout = Relayout;
    }

    /// <summary>
    /// Installs the panel for <paramref name="options"/> in <paramref name="app"/>'s scene, closed; it is built when
    /// first opened. Installing again in the same application with the same object returns the panel already there.
    /// </summary>
    public static DevPanel Install(Application app, object options)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        if (!ReferenceEquals(app.Scene, SceneGraph.Current))
        {
            throw new InvalidOperationException("The developer panel is installed into the current application's scene.");
        }
        if (installed != null && !installed.GameObject.IsDestroyed && installed.application == app)
        {
            if (!ReferenceEquals(installed.target, options))
            {
                throw new InvalidOperationException($"A developer panel for a {installed.target.GetType().Name} is already installed.");
            }
            return installed;
        }
        GameObject root = new("DevPanel");
        GameObject.DontDestroyOnLoad(root);
        DevPanel host = root.AddComponent(new DevPanel(app, options));
        installed = host;
        return host;
    }

    /// <summary>The object whose members the panel shows.</summary>
    public object Target => target;

    /// <summary>Every entry, in the order listed: without a category first, then by category.</summary>
    public IReadOnlyList<DevOption> Options => Built().options!;

    public bool IsOpen => open;

    /// <summary>True while the game does not get the pointer because of the panel.</summary>
    public bool HasPointer => pointerTaken;

    /// <summary>True while the game does not get the keys because of the panel.</summary>
    public bool HasKeyboard => keyboardTaken;

    /// <summary>The panel's rectangle (its background), for placing and hit-testing.</summary>
    public RectTransform PanelRect => Built().panel;

    internal RectTransform Content => Built().content;

    internal ScrollRect Scroll => Built().scroll;

    internal IReadOnlyList<DevSection> Sections => Built().sections;

    internal DevRow Row(string name)
    {
        Built();
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Option.Name == name)
            {
                return rows[i];
            }
        }
        throw new KeyNotFoundException("The panel has no entry named " + name + ".");
    }

    internal DevSection Section(string category)
    {
        Built();
        for (int i = 0; i < sections.Count; i++)
        {
            if (sections[i].Category == category)
            {
                return sections[i];
            }
        }
        throw new KeyNotFoundException("The panel has no category named " + category + ".");
    }

    /// <summary>Folds a category away (only its header shows) or unfolds it, as a click on its header does.</summary>
    public void SetCategoryFolded(string category, bool folded) => Section(category).SetCollapsed(folded);

    public bool IsCategoryFolded(string category) => Section(category).Collapsed;

    public void Open()
    {
        if (open)
        {
            return;
        }
        Built();
        open = true;
        pressBeganOnPanel = false;
        canvasObject.SetActive(true);
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Invalidate();
        }
        RefreshRows();
    }

    public void Close()
    {
        if (!open)
        {
            return;
        }
        open = false;
        // Hiding ends an edit in progress, which writes the typed value first.
        canvasObject.SetActive(false);
        Release();
    }

    public void Toggle()
    {
        if (open)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected internal override void OnEnable()
    {
        InputKeys.Polled += onPolled;
    }

    protected internal override void OnDisable()
    {
        InputKeys.Polled -= onPolled;
        Release();
    }

    protected internal override void OnDestroy()
    {
        if (installed == this)
        {
            installed = null;
        }
    }

    protected internal override void Update()
    {
        bool toggle = InputKeys.GetKeyDownRaw(TOGGLE_KEY)
            || (InputKeys.GetKeyDownRaw(ALTERNATE_TOGGLE_KEY) && !GameFieldFocused());
        if (toggle)
        {
            Toggle();
        }
    }

    protected internal override void LateUpdate()
    {
        if (open)
        {
            RefreshRows();
        }
    }

    private void RefreshRows()
    {
        for (int s = 0; s < sections.Count; s++)
        {
            DevSection section = sections[s];
            if (section.Collapsed)
            {
                continue;
            }
            for (int i = 0; i < section.Rows.Count; i++)
            {
                DevRow row = section.Rows[i];
                try
                {
                    row.Refresh();
                    row.Faulted = false;
                }
                catch (Exception e)
                {
                    // Reported once per failing spell, not every frame.
                    if (!row.Faulted)
                    {
                        row.Faulted = true;
                        Application.Error("[DevPanel] : reading " + row.Option.Name + " failed: " + e);
                    }
                }
            }
        }
    }

    /// <summary>Runs right after the frame's input is read: decides who gets the pointer and the keys this frame.</summary>
    private void OnPolled()
    {
        if (!open)
        {
            Release();
            return;
        }
        Vector2 pointer = InputKeys.PointerPosition;
        bool over = panel.ContainsScreenPoint(pointer);
        if (InputKeys.PointerPressedThisFrame)
        {
            pressBeganOnPanel = over;
        }
        bool wantPointer = InputKeys.PointerHeld ? pressBeganOnPanel : over;
        if (wantPointer)
        {
            InputKeys.PointerCaptured = true;
            pointerTaken = true;
        }
        else if (pointerTaken)
        {
            InputKeys.PointerCaptured = false;
            pointerTaken = false;
        }
        bool wantKeyboard = wantPointer || OwnFieldFocused();
        if (wantKeyboard)
        {
            InputKeys.KeyboardCaptured = true;
            keyboardTaken = true;
        }
        else if (keyboardTaken)
        {
            keyboardTaken = false;
            // A text field of the game may hold the keyboard on its own account.
            if (UISystem.Shared.FocusedField == null)
            {
                InputKeys.KeyboardCaptured = false;
            }
        }
    }

    private void Release()
    {
        if (pointerTaken)
        {
            InputKeys.PointerCaptured = false;
            pointerTaken = false;
        }
        if (keyboardTaken)
        {
            keyboardTaken = false;
            if (UISystem.Shared.FocusedField == null)
            {
                InputKeys.KeyboardCaptured = false;
            }
        }
        pressBeganOnPanel = false;
    }

    private bool OwnFieldFocused()
    {
        InputField? field = UISystem.Shared.FocusedField;
        return field != null && IsOurs(field.Transform);
    }

    /// <summary>A text field of the game is being typed into, so the backquote is its character, not our key.</summary>
    private bool GameFieldFocused()
    {
        InputField? field = UISystem.Shared.FocusedField;
        return field != null && !IsOurs(field.Transform);
    }

    private bool IsOurs(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }
        return false;
    }

    // ---- building ----

    private DevPanel Built()
    {
        if (options == null)
        {
            options = DevOptionCatalog.Discover(target, static message => Application.Warn("[DevPanel] : " + message));
            Build(options);
        }
        return this;
    }

    private void Build(List<DevOption> options)
    {
        canvasObject = new GameObject("DevPanelCanvas");
        canvasObject.Transform.SetParent(Transform, worldPositionStays: false);
        canvasObject.SetActive(false);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;

        GameObject panelObject = new("Panel");
        panelObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        panel = panelObject.AddComponent<RectTransform>();
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 0.5f);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = new Vector2(PANEL_WIDTH, 0f);
        DevWidgets.Fill(panel, Background);

        BuildTitle();

        RectTransform viewport = DevWidgets.Stretched("Viewport", panel.Transform, 0f, 0f, 0f, TITLE_HEIGHT);
        DevWidgets.Fill(viewport, Rendering.Color.Clear);
        viewport.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovementType.CLAMPED;

        GameObject contentObject = new("Content");
        contentObject.Transform.SetParent(viewport.Transform, worldPositionStays: false);
        content = contentObject.AddComponent<RectTransform>();
        DevWidgets.SetPlace(content, 0f, 0f, PANEL_WIDTH, 0f);
        scroll.Content = content;

        DevSection loose = new(null, null, null, null);
        sections.Add(loose);
        List<string> categories = DevOptionCatalog.Categories(options);
        for (int i = 0; i < categories.Count; i++)
        {
            RectTransform header = DevWidgets.Place("Header " + categories[i], content.Transform, 0f, 0f, PANEL_WIDTH, HEADER_HEIGHT);
            DevWidgets.Fill(header, Header);
            Button button = header.GameObject.AddComponent<Button>();
            Text caption = DevWidgets.Caption(header.Transform, categories[i], TextAnchor.MIDDLE_LEFT);
            caption.Bold = true;
            DevSection section = new(categories[i], header, button, caption) { Changed = relayout };
            sections.Add(section);
        }
        for (int i = 0; i < options.Count; i++)
        {
            DevOption option = options[i];
            DevRow row = BuildRow(option);
            rows.Add(row);
            SectionOf(option.Category).Rows.Add(row);
        }
        Relayout();
    }

    private void BuildTitle()
    {
        RectTransform title = DevWidgets.Place("Title", panel.Transform, 0f, 0f, PANEL_WIDTH, TITLE_HEIGHT);
        DevWidgets.Fill(title, TitleBar);
        Text name = DevWidgets.Label(title.Transform, "Developer options", PAD, 0f, 440f, TITLE_HEIGHT * 0.62f, TextAnchor.LOWER_LEFT, TITLE_FONT);
        name.Bold = true;
        Text hint = DevWidgets.Label(title.Transform, "F1 or ` opens and closes", PAD, TITLE_HEIGHT * 0.62f, 440f, TITLE_HEIGHT * 0.38f, TextAnchor.UPPER_LEFT, 24f);
        hint.Color = Muted;
        Button close = DevWidgets.Button("Close", title.Transform, "Close", PANEL_WIDTH - PAD - 150f, (TITLE_HEIGHT - CONTROL_HEIGHT) * 0.5f, 150f, CONTROL_HEIGHT, Control, out _);
        close.OnClick.AddListener(Close);
    }

    private DevRow BuildRow(DevOption option)
    {
        RectTransform root = DevWidgets.Place(option.Name, content.Transform, 0f, 0f, PANEL_WIDTH, ROW_HEIGHT);
        if (option.Kind != DevOptionKind.ACTION)
        {
            Text label = DevWidgets.Label(root.Transform, option.Name, PAD, 0f, LABEL_WIDTH, ROW_HEIGHT);
            label.Wrap = true;
        }
        return option.Kind switch
        {
            DevOptionKind.FLOAT when option.HasRange => new SliderRow(option, root),
            DevOptionKind.FLOAT or DevOptionKind.INT => new NumberRow(option, root),
            DevOptionKind.BOOL => new ToggleRow(option, root),
            DevOptionKind.CHOICE => new ChoiceRow(option, root),
            DevOptionKind.TEXT => new TextRow(option, root),
            _ => new ActionRow(option, root),
        };
    }

    private DevSection SectionOf(string? category)
    {
        for (int i = 0; i < sections.Count; i++)
        {
            if (sections[i].Category == category)
            {
                return sections[i];
            }
        }
        throw new InvalidOperationException("No section for " + category + ".");
    }

    /// <summary>Stacks the headers and the rows of unfolded sections from the top; the content is as tall as they are.</summary>
    private void Relayout()
    {
        float y = 0f;
        for (int s = 0; s < sections.Count; s++)
        {
            DevSection section = sections[s];
            if (section.Header != null)
            {
                DevWidgets.SetPlace(section.Header, 0f, y, PANEL_WIDTH, HEADER_HEIGHT);
                y += HEADER_HEIGHT + 4f;
            }
            for (int i = 0; i < section.Rows.Count; i++)
            {
                DevRow row = section.Rows[i];
                row.Root.GameObject.SetActive(!section.Collapsed);
                if (!section.Collapsed)
                {
                    DevWidgets.SetPlace(row.Root, 0f, y, PANEL_WIDTH, row.Height);
                    y += row.Height;
                }
            }
            if (section.Rows.Count > 0 || section.Header != null)
            {
                y += PAD;
            }
        }
        content.SizeDelta = new Vector2(PANEL_WIDTH, y);
        if (open)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                rows[i].Invalidate();
            }
        }
    }
}
