using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using static Trailcast.Screen.DrawerStyle;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The volume tab's content: a scrolling list ("contentPanel") of slider rows under the element
/// named after its component ("VolumeManager"). The master row is taller, with the name in the
/// text colour; the other channels' names are in the secondary colour. Each row has a loudspeaker
/// icon of its level beside the slider and a separator under it, inset to the slider.
/// </summary>
internal static class VolumeTabView
{
    private const float MasterRowHeight = 168;
    private const float ChannelRowHeight = 148;
    private const float IconSize = 52;
    private const float SliderInset = IconSize + 28;
    // The slider's touch area: a finger's width (48 px) on the smallest screen, where a unit is 0.53 px.
    private const float SliderHeight = 96;

    public static VolumeManager Compose(SceneObject parent, WorkoutAssets assets)
    {
        var root = parent.CreateStretched(nameof(VolumeManager));
        var content = ScrollList(root.SceneObject, "scrollView", "contentPanel", spacing: 0);
        return root.SceneObject.AddComponent(new VolumeManager
        {
            bridge = assets.Bridge,
            contentPanel = content.SceneObject,
            masterItemTemplate = new Template<VolumeChannelItem>(p => Row(p, assets.VolumeIcons, master: true)),
            channelItemTemplate = new Template<VolumeChannelItem>(p => Row(p, assets.VolumeIcons, master: false)),
            m_RadioPlayingVariable = assets.RadioPlaying,
        });
    }

    private static VolumeChannelItem Row(SceneObject content, VolumeIconSet icons, bool master)
    {
        var height = master ? MasterRowHeight : ChannelRowHeight;
        var row = ListRow(content, nameof(VolumeChannelItem), height);
        var nameRect = row.SceneObject.CreateElement("m_NameLabel", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(0, -28), new(0, 40));
        var name = Label(nameRect, master ? Black : Bold, master ? 26 : 22, master ? Text : SecondaryText, HorizontalAlignment.Left);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;

        // The slider row sits under the name, the icon at its left.
        var y = -height / 2 + 52;
        var icon = AtLeft(row.SceneObject, "m_IconImage", 0, new Vector2(IconSize)).AddIcon(icons.m_HighVolumeIcon, Text);
        icon.Rect.AnchoredPosition = new Vector2(0, y);
        icon.CatchesPointer = false;
        var sliderRect = Between(row.SceneObject, "m_Slider", SliderInset, 0, SliderHeight, y);
        var slider = PillSlider(sliderRect);

        var separator = row.SceneObject.CreateElement("m_SeparatorTransform", Vector2.Zero).Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 2));
        separator.OffsetMin = separator.OffsetMin with { X = SliderInset };
        Decoration(separator.AddImage(Hairline));

        return row.SceneObject.AddComponent(new VolumeChannelItem
        {
            m_NameLabel = name,
            m_Slider = slider,
            m_IconImage = icon,
            m_IconSet = icons,
            m_SeparatorTransform = separator,
            m_IsMasterTemplate = master,
        });
    }
}
