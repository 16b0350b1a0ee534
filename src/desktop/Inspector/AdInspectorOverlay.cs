/*
 * Paints the inspector anew each frame and turns keys and pointer input into actions on the ad
 * layer. Draw reads the model, lays out toolbar, footer and lines, and leaves behind the view, the
 * rectangles and the list of buttons; Step and HandlePointer work on what the last Draw left.
 * Until the panel has been drawn once there is no view, and F1 is the only key that acts. Scroll
 * position and selection outlast the frames, and drawing corrects them when the content or the
 * placements change.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Desktop.Overlays;
using Throng.Desktop.Rendering;
using Throng.Platform;

namespace Throng.Desktop.Inspector;

using Color = Raylib_cs.Color;

/// <summary>
/// The ad inspector over the running game: an opaque panel over the upper part of the window
/// with the network controls on top and the inspector's lines below, scrolled by the wheel, a drag
/// or Page Up / Page Down. It takes the pointer only for presses that start on it, so the game
/// below it plays on; while a full-screen ad is up the panel moves to the lower part, clear of the
/// ad's close and skip buttons. Export (F9) writes what it shows to a JSON file in the data folder. F1 opens and closes it; the other keys act only while it is open.
/// </summary>
public sealed class AdInspectorOverlay(AdInspectorModel model, AdInspectorControls controls, KeyTaps keys) : IFrameSystem
{
    /// <summary>Share of the window's height the panel covers; the game stays reachable below it.</summary>
    public const float PanelShare = 0.64f;

    /// <summary>Opaque: the game or an ad's own text showing through made the lines hard to read.</summary>
    private static readonly Color Panel = new(10, 12, 22, 255);
    /// <summary>
    /// The game does not show through in spite of the alpha, because the opaque panel is painted
    /// beneath it first.
    /// </summary>
    private static readonly Color Bar = new(28, 32, 52, 240);
    private static readonly Color ButtonFace = new(72, 92, 150, 255);
    private static readonly Color Selected = new(60, 70, 110, 150);
    /// <summary>
    /// The number is an index into AdInspectorModel.NetworkNames, so the two have to change
    /// together.
    /// </summary>
    private static readonly (KeyboardKey Key, int Network)[] NetworkKeys = [(KeyboardKey.F5, 0), (KeyboardKey.F6, 1), (KeyboardKey.F7, 2)];

    /// <summary>
    /// Hit areas with their actions, refilled by each Draw, so the pointer is tested against what
    /// was last painted.
    /// </summary>
    private readonly List<(Rectangle Rect, Action Act)> _buttons = [];
    private AdInspectorView? _view;
    private string? _selected;
    private float _scroll;
    /// <summary>
    /// Height of all lines as last measured, hidden ones included; 0 before the first draw, which
    /// allows no scrolling.
    /// </summary>
    private float _contentHeight;
    private Rectangle _panel;
    private Rectangle _viewport;
    /// <summary>
    /// Set when a press begins on the panel and kept until release, so a drag that leaves the panel
    /// still belongs to it.
    /// </summary>
    private bool _pressOnPanel;
    private bool _wasHeld;
    private Vector2 _pressAt;
    private float _scrollAtPress;
    /// <summary>
    /// A copy, so it survives the clearing of the button list between press and release. While the
    /// panel owns a press, null means that the press drags the lines.
    /// </summary>
    private (Rectangle Rect, Action Act)? _pressedButton;
    private string? _status;

    public bool IsOpen { get; set; }

    /// <summary>The keys of the inspector, read from the window before each frame.</summary>
    public void Step(double seconds)
    {
        // Stands before the guard because it has to work while the panel is closed.
        if (keys.WentDown(KeyboardKey.F1)) IsOpen = !IsOpen;
        if (!IsOpen || _view is null) return;
        if (keys.WentDown(KeyboardKey.F2)) SelectNext(keys.IsDown(KeyboardKey.LeftShift) || keys.IsDown(KeyboardKey.RightShift) ? -1 : 1);
        if (keys.WentDown(KeyboardKey.F3) && _selected is { } load) AdInspectorControls.Load(load);
        if (keys.WentDown(KeyboardKey.F4) && _selected is { } show) AdInspectorControls.Show(show);
        foreach (var (key, network) in NetworkKeys)
            if (keys.WentDown(key)) controls.CycleMode(AdInspectorModel.NetworkNames[network]);
        if (keys.WentDown(KeyboardKey.F8)) AdInspectorControls.ClearStored(_view.Ads);
        if (keys.WentDown(KeyboardKey.F9)) Export();
        // Pages overlap by a fifth: with 500 px visible the lines move 400, and 100 stay in view.
        var page = _viewport.Height * 0.8f;
        if (keys.WentDown(KeyboardKey.PageDown)) ScrollBy(page);
        if (keys.WentDown(KeyboardKey.PageUp)) ScrollBy(-page);
        if (keys.WentDown(KeyboardKey.Home)) _scroll = 0;
        // The whole content height is more than can be scrolled; ScrollBy clamps it to the end.
        if (keys.WentDown(KeyboardKey.End)) ScrollBy(_contentHeight);
    }

    /// <summary>Handles the pointer for the panel; true when the panel took it away from the game and the ads.</summary>
    public bool HandlePointer(Vector2 position, bool held, int width)
    {
        var pressed = held && !_wasHeld;
        var released = !held && _wasHeld;
        // Updated even while the panel is closed, so a button already held when it opens is not
        // taken for a new press.
        _wasHeld = held;
        if (!IsOpen) return _pressOnPanel = false;
        var onPanel = Raylib.CheckCollisionPointRec(position, _panel);
        // Wheel up is positive and must lower the scroll position, hence the minus. Only the area
        // of the lines reacts, not the toolbar or footer.
        if (onPanel && Raylib.CheckCollisionPointRec(position, _viewport)) ScrollBy(-Raylib.GetMouseWheelMove() * 60 * AdOverlay.Density(width));
        if (pressed)
        {
            _pressOnPanel = onPanel;
            _pressAt = position;
            _scrollAtPress = _scroll;
            _pressedButton = ButtonAt(position);
        }
        // Where the press began decides: hovering, or a press begun on the game and dragged over
        // the panel, is not taken.
        if (!_pressOnPanel) return false;
        // Measured from the start of the press, not added up per frame: from scroll 100, a press
        // at y 300 moved to 250 gives 150.
        if (held && _pressedButton is null) _scroll = Math.Clamp(_scrollAtPress + _pressAt.Y - position.Y, 0, MaxScroll());
        if (released)
        {
            // A button acts on release, and only if the pointer is still on the area it had at the
            // press, so sliding off cancels it.
            if (_pressedButton is { } button && Raylib.CheckCollisionPointRec(position, button.Rect)) button.Act();
            _pressedButton = null;
            _pressOnPanel = false;
        }
        return true;
    }

    private (Rectangle Rect, Action Act)? ButtonAt(Vector2 position)
    {
        foreach (var button in _buttons)
            if (Raylib.CheckCollisionPointRec(position, button.Rect)) return button;
        return null;
    }

    public void Draw(UiPainter ui, int width, int height)
    {
        // Cleared before the check, so a closed panel leaves no buttons behind.
        _buttons.Clear();
        if (!IsOpen) return;
        _view = model.Read();
        var placements = _view.Ads.Placements;
        // The selection is kept by name. If that placement is gone it falls back to the first one,
        // or to null when there are none, and then F3 and F4 do nothing.
        if (_selected is null || placements.All(p => p.Name != _selected)) _selected = placements.FirstOrDefault()?.Name;
        var d = AdOverlay.Density(width);
        var panelHeight = MathF.Round(height * PanelShare);
        _panel = new Rectangle(0, _view.OnScreen is null ? 0 : height - panelHeight, width, panelHeight);
        ui.Rect(_panel, Panel);
        // Toolbar and footer come first, because the lines get the height left between them.
        var top = DrawToolbar(ui, _panel, d);
        var footer = DrawKeyHelp(ui, _panel, d);
        _viewport = new Rectangle(0, top, width, footer - top);
        DrawLines(ui, AdInspectorLines.Build(_view, _selected), d);
    }

    /// <summary>The keys, wrapped along the panel's lower edge; returns where the footer starts.</summary>
    private static float DrawKeyHelp(UiPainter ui, Rectangle panel, float d)
    {
        var size = 8.5f * d;
        var lineHeight = 11.5f * d;
        var pad = 8 * d;
        var lines = Wrap(ui, AdInspectorLines.Label("keys"), size, panel.Width - 2 * pad);
        var bottom = panel.Y + panel.Height;
        // The footer grows with the wrapped text. At density 1 two lines take 2 × 11.5 + 8 = 31,
        // and the bar starts 4 higher, so the lines end 35 above the panel's edge.
        var top = bottom - lines.Count * lineHeight - pad;
        ui.Rect(new Rectangle(0, top - pad / 2, panel.Width, bottom - top + pad / 2), Bar);
        for (var i = 0; i < lines.Count; i++)
            ui.Text(lines[i], new Rectangle(pad, top + i * lineHeight, panel.Width - 2 * pad, lineHeight), size, TextAlign.Left, new Color(170, 176, 200, 255));
        return top - pad / 2;
    }

    /// <summary>The title, the three network mode buttons and the clear and close buttons; returns where the lines start.</summary>
    private float DrawToolbar(UiPainter ui, Rectangle panel, float d)
    {
        var width = panel.Width;
        var pad = 8 * d;
        var rowHeight = 22 * d;
        // At density 1 the bar is 24 + 44 + 22 = 90 high. The button rows start at 30 and 58 and
        // the method returns 88; DrawLines adds 4, which puts the first line just below the bar.
        ui.Rect(panel with { Height = pad * 3 + rowHeight * 2 + 22 * d }, Bar);
        ui.Text(AdInspectorLines.Label("title"), new Rectangle(pad, panel.Y + pad * 0.6f, width * 0.4f, 18 * d), 14 * d, TextAlign.Left, new Color(250, 210, 90, 255));
        if (_status is { } status)
            ui.Text(status, new Rectangle(width * 0.4f, panel.Y + pad * 0.6f, width * 0.6f - pad, 18 * d), 8 * d, TextAlign.Right, new Color(170, 176, 200, 255));
        var y = panel.Y + pad + 22 * d;
        var networks = _view!.Networks;
        var gap = 6 * d;
        var w = (width - 2 * pad - gap * (networks.Count - 1)) / networks.Count;
        for (var i = 0; i < networks.Count; i++)
        {
            // Declared inside the loop, so each button's action captures its own network.
            var network = networks[i];
            AddButton(ui, new Rectangle(pad + i * (w + gap), y, w, rowHeight), $"{network.Name}: {AdInspectorLines.ModeName(network)}", d,
                () => controls.CycleMode(network.Name));
        }
        y += rowHeight + gap;
        var third = (width - 2 * pad - 2 * gap) / 3;
        var ads = _view.Ads;
        AddButton(ui, new Rectangle(pad, y, third, rowHeight), AdInspectorLines.Label("clear"), d, () => AdInspectorControls.ClearStored(ads));
        AddButton(ui, new Rectangle(pad + third + gap, y, third, rowHeight), AdInspectorLines.Label("export"), d, Export);
        AddButton(ui, new Rectangle(pad + 2 * (third + gap), y, third, rowHeight), AdInspectorLines.Label("close"), d, () => IsOpen = false);
        return y + rowHeight + pad;
    }

    private void DrawLines(UiPainter ui, List<InspectorLine> lines, float d)
    {
        var size = 10 * d;
        var lineHeight = 13.5f * d;
        var indent = 12 * d;
        var pad = 8 * d;
        Raylib.BeginScissorMode((int)_viewport.X, (int)_viewport.Y, (int)_viewport.Width, (int)_viewport.Height);
        var y = _viewport.Y + 4 * d - _scroll;
        // Lines out of sight are wrapped and measured too, because the total height sets the
        // scroll range. Only visible ones are drawn and register buttons.
        foreach (var line in lines)
        {
            var (textSize, height) = line.Style == LineStyle.Section ? (11 * d, 20 * d)
                : line.Placement is not null ? (size, 18 * d)
                : (size, lineHeight);
            var left = pad + line.Indent * indent;
            // Two buttons of 50 with 4 between them, and 6 to spare, so a long name wraps before
            // it reaches them.
            var buttonsWidth = line.Placement is null ? 0 : 110 * d;
            var wrapped = Wrap(ui, line.Text, textSize, _viewport.Width - left - pad - buttonsWidth);
            var block = height * wrapped.Count;
            if (y + block >= _viewport.Y && y <= _viewport.Y + _viewport.Height)
                DrawLine(ui, line, wrapped, new Rectangle(left, y, _viewport.Width - left - pad, height), textSize, d);
            y += block;
        }
        Raylib.EndScissorMode();
        // Adding the scroll back makes the height independent of the position: at density 1, lines
        // of 500 in all give 4 + 500 + 8 = 512.
        _contentHeight = y + _scroll - _viewport.Y + 8 * d;
        // Content can shrink between frames. The lines just drawn used the old position and follow
        // in the next frame.
        _scroll = Math.Clamp(_scroll, 0, MaxScroll());
        DrawScrollBar(ui, d);
    }

    /// <summary>
    /// The row is the first wrapped one: rule, highlight and buttons stay on it, and further text
    /// goes below, one row height apart.
    /// </summary>
    private void DrawLine(UiPainter ui, InspectorLine line, List<string> wrapped, Rectangle row, float textSize, float d)
    {
        if (line.Style == LineStyle.Section)
            ui.Rect(new Rectangle(0, row.Y + row.Height - 2 * d, _viewport.Width, 1), new Color(250, 210, 90, 90));
        if (line.Placement is { } placement)
        {
            if (placement == _selected) ui.Rect(new Rectangle(0, row.Y, _viewport.Width, row.Height), Selected);
            var button = new Rectangle(row.X + row.Width - 104 * d, row.Y + 1 * d, 50 * d, row.Height - 2 * d);
            // Selecting first lets F3 and F4 go on with the same placement. The viewport is passed
            // along because the scissor cuts pixels, not hit areas.
            AddButton(ui, button, AdInspectorLines.Label("load"), d, () => { _selected = placement; AdInspectorControls.Load(placement); }, _viewport);
            AddButton(ui, button with { X = button.X + 54 * d }, AdInspectorLines.Label("show"), d, () => { _selected = placement; AdInspectorControls.Show(placement); }, _viewport);
        }
        for (var i = 0; i < wrapped.Count; i++)
            ui.Text(wrapped[i], row with { Y = row.Y + i * row.Height }, textSize, TextAlign.Left, ColorOf(line.Style));
    }

    /// <summary>A button drawn now and hit-tested on the next pointer event; only its visible part can be hit.</summary>
    private void AddButton(UiPainter ui, Rectangle rect, string label, float d, Action act, Rectangle? clip = null)
    {
        ui.RoundedRect(rect, 5 * d, ButtonFace);
        var size = MathF.Min(9.5f * d, rect.Height * 0.62f);
        var room = rect.Width - 8 * d;
        var extent = ui.Measure(label, size).X;
        // A label too wide is set smaller in proportion: 120 wide in a room of 100, size 9.5
        // becomes about 7.9.
        ui.Text(label, rect, extent > room ? size * room / extent : size, TextAlign.Center, Color.White);
        var hit = clip is { } c ? Raylib.GetCollisionRec(rect, c) : rect;
        if (hit.Width > 0 && hit.Height > 0) _buttons.Add((hit, act));
    }

    private void DrawScrollBar(UiPainter ui, float d)
    {
        // Past this check MaxScroll is above 0, which the division below needs.
        if (_contentHeight <= _viewport.Height) return;
        var share = _viewport.Height / _contentHeight;
        // A viewport of 300 over 1200 of content gives a thumb of 75; at scroll 450 of 900 it
        // stands 112.5 down, half of the free 225.
        var thumb = MathF.Max(20 * d, _viewport.Height * share);
        var y = _viewport.Y + (_viewport.Height - thumb) * (_scroll / MaxScroll());
        ui.RoundedRect(new Rectangle(_viewport.Width - 5 * d, y, 3 * d, thumb), 1.5f * d, new Color(255, 255, 255, 110));
    }

    /// <summary>Breaks a text into lines that fit <paramref name="width"/>, at spaces and bars where it can, anywhere where it must.</summary>
    private static List<string> Wrap(UiPainter ui, string text, float size, float width)
    {
        var lines = new List<string>();
        var rest = text;
        while (rest.Length > 1 && ui.Measure(rest, size).X is var full && full > width)
        {
            // A first guess by average character width: 40 characters, 200 wide, in a room of 100
            // give 20, which the next loop shortens until it fits. At least one character is taken
            // each time, so the outer loop ends.
            var cut = Math.Clamp((int)(rest.Length * width / full), 1, rest.Length - 1);
            while (cut > 1 && ui.Measure(rest[..cut], size).X > width) cut--;
            // A space or bar counts only in the second half: with a cut of 20, one at index 15
            // moves the cut to 16, one at index 8 is ignored.
            var soft = rest.LastIndexOfAny([' ', '|'], cut - 1);
            if (soft > cut / 2) cut = soft + 1;
            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..];
        }
        if (rest.Length > 0 || lines.Count == 0) lines.Add(rest);
        return lines;
    }

    /// <summary>Exports what the panel shows now; the outcome stays next to the title.</summary>
    private void Export()
    {
        try
        {
            // Reads the model again, so the file may be newer than the view last drawn.
            _status = string.Format(System.Globalization.CultureInfo.InvariantCulture, AdInspectorLines.Label("exported"), AdInspectorControls.Export(model.Read()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _status = string.Format(System.Globalization.CultureInfo.InvariantCulture, AdInspectorLines.Label("export_failed"), e.Message);
            Throng.Platform.Platform.Log.Warning("Ad inspector: export failed: " + e.Message);
        }
    }

    private void SelectNext(int step)
    {
        var names = _view!.Ads.Placements.Select(p => p.Name).ToList();
        if (names.Count == 0) return;
        var at = _selected is null ? -1 : names.IndexOf(_selected);
        // C# keeps the sign in %, hence the second modulo: from index 0 back by 1 among 3 names,
        // -1 + 3 gives 2, the last.
        _selected = names[((at + step) % names.Count + names.Count) % names.Count];
    }

    private void ScrollBy(float pixels) => _scroll = Math.Clamp(_scroll + pixels, 0, MaxScroll());

    /// <summary>
    /// Held at 0 when the content fits, because Math.Clamp throws if the maximum is below the
    /// minimum.
    /// </summary>
    private float MaxScroll() => MathF.Max(0, _contentHeight - _viewport.Height);

    private static Color ColorOf(LineStyle style) => style switch
    {
        LineStyle.Section => new Color(250, 210, 90, 255),
        LineStyle.Heading => Color.White,
        LineStyle.Good => new Color(130, 225, 140, 255),
        LineStyle.Bad => new Color(255, 130, 110, 255),
        LineStyle.Dim => new Color(150, 156, 178, 255),
        _ => new Color(220, 224, 236, 255),
    };
}
