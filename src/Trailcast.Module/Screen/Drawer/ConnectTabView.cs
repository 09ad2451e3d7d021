/*
 * Builds the connect tab's element tree in code and hands its pieces to a RightDrawerConnectTab
 * component. Compose makes the scrolling list and the two section headers at once, but device rows
 * and "none" rows only as templates, whose delegates build a row under the parent they are given.
 * DeviceRow serves both heart rate and headphone devices, while NoneRow builds the row without a
 * button. The view keeps no state of its own; what has to change later is reached through the
 * fields set on the components.
 */
using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using static Trailcast.Screen.DrawerStyle;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The connect tab's content, built under any parent that gives it room (the right drawer, the
/// metrics settings dialog): an element named after its component ("RightDrawerConnectTab") with a
/// scrolling list ("_contentPanel") of the two section headers and the device rows. A row is a
/// 120-unit tap target: the device's icon in a disc, its name on one line (cut with an ellipsis
/// when long), its state text in the accent colour, and a spinner while it connects.
/// </summary>
public static class ConnectTabView
{
    private const float RowHeight = 120;
    private const float HeaderHeight = 88;
    /// <summary>
    /// The icon badge starts at 20 and is 84 wide, so it ends at 104; text from 128 leaves a gap of
    /// 24.
    /// </summary>
    private const float TextLeft = 128;
    /// <summary>
    /// The spinner sits 32 from the right edge and is 44 wide, taking up 76; an inset of 96 keeps
    /// long names 20 clear of it.
    /// </summary>
    private const float TextRight = 96;

    /// <summary>
    /// Without a modal layer, both the forget-device confirmation template and the modal manager
    /// are null on the component.
    /// </summary>
    public static RightDrawerConnectTab Compose(SceneObject parent, WorkoutAssets assets, ModalLayer? modals)
    {
        var root = parent.CreateStretched(nameof(RightDrawerConnectTab));
        var content = ScrollList(root.SceneObject, "scrollView", "_contentPanel", spacing: 12);
        // Creation order is list order here: the heart rate header goes in above the headphone
        // one.
        var heartRateHeader = Header(content.SceneObject, "_heartRateSectionHeader");
        var headphoneHeader = Header(content.SceneObject, "_headphoneSectionHeader");
        return root.SceneObject.AddComponent(new RightDrawerConnectTab
        {
            _bridge = assets.Bridge,
            _contentPanel = content.SceneObject,
            _heartRateSectionHeader = heartRateHeader,
            _headphoneSectionHeader = headphoneHeader,
            heartRateDeviceItemTemplate = new Template<RightDrawerHeartRateDeviceItem>(p =>
                DeviceRow<HeartRateDevice, RightDrawerHeartRateDeviceItem>(p, nameof(RightDrawerHeartRateDeviceItem), assets.HeartRateDeviceIcons, new RightDrawerHeartRateDeviceItem())),
            headphoneDeviceItemTemplate = new Template<RightDrawerHeadphoneDeviceItem>(p =>
                DeviceRow<HeadphoneDevice, RightDrawerHeadphoneDeviceItem>(p, nameof(RightDrawerHeadphoneDeviceItem), assets.HeadphoneDeviceIcons, new RightDrawerHeadphoneDeviceItem())),
            heartRateDeviceNoneItemTemplate = new Template<RectElement>(p => NoneRow(p, "_heartRateDeviceNoneItem", assets.HeartRateDeviceIcons.none)),
            headphoneDeviceNoneItemTemplate = new Template<RectElement>(p => NoneRow(p, "_headphoneDeviceNoneItem", assets.HeadphoneDeviceIcons.none)),
            headphoneForgetDeviceConfirmationModalTemplate = modals?.HeadphoneForgetDeviceConfirmation,
            m_ModalManager = modals?.Manager,
        });
    }

    private static RightDrawerConnectTabSectionHeader Header(SceneObject content, string name)
    {
        var row = ListRow(content, name, HeaderHeight);
        // The title and, right after it, the scanning spinner, on the row's lower part.
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        // Top padding of 24 against 8 at the bottom leaves 56 of the 88 units, centred 52 from the
        // top, which is 8 below the row's middle.
        layout.Padding = new Padding(0, 0, 24, 8);
        layout.Spacing = 14;
        layout.ChildAlignment = ChildAlignment.MiddleLeft;
        layout.ControlChildHeight = false;
        // Without forced expansion the title and spinner stay packed at the left; otherwise spare
        // width would be shared out and push them apart.
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var titleRect = row.SceneObject.CreateElement("_titleLabel", new Vector2(300, 40));
        var title = Label(titleRect, Black, 22, SecondaryText, HorizontalAlignment.Left);
        title.WordWrap = false;
        var spinnerRect = row.SceneObject.CreateElement("_spinner", new Vector2(34));
        spinnerRect.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 34 });
        // Because spinnerRect is passed in, SpinnerIcon decorates that element and ignores its
        // parent, name and size arguments. To resize the spinner, change the element's size and
        // PreferredWidth above.
        var spinner = SpinnerIcon(row.SceneObject, "_spinner", spinnerRect, 34, Accent);
        // Hidden until the header component has a reason to show it.
        spinner.SetActive(false);
        return row.SceneObject.AddComponent(new RightDrawerConnectTabSectionHeader { _titleLabel = title, _spinner = spinner });
    }

    /// <summary>
    /// TDevice only ties the item to its base class, which declares the fields filled in below; the
    /// body never uses a device. The caller passes a new item for each row, since the item becomes
    /// that row's own component.
    /// </summary>
    private static TItem DeviceRow<TDevice, TItem>(SceneObject content, string name, HeartRateDeviceIconSet icons, TItem item)
        where TDevice : class
        where TItem : RightDrawerDeviceItem<TDevice>
    {
        var row = ListRow(content, name, RowHeight);
        // Brighter while pressed: the tint multiplies, so the fill is drawn dimmed at rest.
        var fill = row.AddImage(new Color(255, 255, 255, 40), 24);
        var button = row.AddButton(target: fill);
        // At rest the fill's alpha is about 40 × 90 / 255 = 14; the white pressed tint restores
        // the full 40.
        button.NormalColor = new Color(255, 255, 255, 90);
        button.PressedColor = Color.White;

        var badge = AtLeft(row.SceneObject, "iconBadge", 20, new Vector2(84));
        // A radius of 42, half the badge's 84, makes it round; change the two together.
        Decoration(badge.AddImage(Navy.WithAlpha(0.8f), 42));
        // The generic glyph is only the starting icon; the item also receives the whole icon set
        // below.
        var icon = IconIn(badge.SceneObject, "iconImage", icons.generic, SecondaryText, 46);

        // Offsets are from the row's middle, upwards positive: the name covers -6 to 38 and the
        // state text -39 to -9, so the two lines stay 3 units apart.
        var nameRect = Between(row.SceneObject, "nameLabel", TextLeft, TextRight, 44, 16);
        var nameLabel = Label(nameRect, Bold, 30, SecondaryText, HorizontalAlignment.Left);
        nameLabel.WordWrap = false;
        nameLabel.Overflow = TextOverflow.Ellipsis;
        var stateRect = Between(row.SceneObject, "stateLabel", TextLeft, TextRight, 30, -24);
        var stateLabel = Label(stateRect, Black, 20, Accent, HorizontalAlignment.Left);
        stateLabel.WordWrap = false;

        // AtRight creates the element, so its 44-unit size is the one that counts.
        var spinner = SpinnerIcon(row.SceneObject, "spinner", AtRight(row.SceneObject, "spinner", 32, new Vector2(44)), 44, Accent);
        spinner.SetActive(false);

        // The references are set before AddComponent, so the item already has them when it joins
        // the scene.
        item.iconImage = icon;
        item.nameLabel = nameLabel;
        item.stateLabel = stateLabel;
        item.spinner = spinner;
        item.iconSet = icons;
        item.m_ConnectedTextColor = Text;
        item.m_DisconnectedTextColor = SecondaryText;
        return row.SceneObject.AddComponent(item);
    }

    /// <summary>
    /// Returns the bare row, since nothing in it changes with a device and it needs no item
    /// component. With no button to serve, its fill goes through Decoration, and is fainter than a
    /// device row's.
    /// </summary>
    private static RectElement NoneRow(SceneObject content, string name, string glyph)
    {
        var row = ListRow(content, name, RowHeight);
        Decoration(row.AddImage(new Color(255, 255, 255, 8), 24));
        var badge = AtLeft(row.SceneObject, "iconBadge", 20, new Vector2(84));
        IconIn(badge.SceneObject, "noneIcon", glyph, SecondaryText.WithAlpha(0.7f), 44);
        // There is no spinner here, so the text may run to 32 from the right edge, and as the only
        // line it stays vertically centred.
        var textRect = Between(row.SceneObject, "noneLabel", TextLeft, 32, 44);
        var label = Label(textRect, Regular, 28, SecondaryText, HorizontalAlignment.Left);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        // The text comes from a localisation key on the label's own element, and both sections'
        // empty rows share it.
        textRect.SceneObject.AddComponent(new LocalizedLabel { Key = "NO DEVICES FOUND" });
        return row;
    }
}
