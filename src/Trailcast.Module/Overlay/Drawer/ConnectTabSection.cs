using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// One section of the connect tab (heart-rate sensors or headphones): follows the host's list
/// holder, keeping one row per device id across updates, a none row while the list is empty and
/// the host asks for one, and the header's scanning spinner. Lists are preallocated, so a frame
/// without a new list allocates nothing. Main thread only.
/// </summary>
internal sealed class ConnectTabSection<TDevice, TItem>
    where TDevice : class
    where TItem : RightDrawerDeviceItem<TDevice>
{
    private readonly Func<TDevice, string?> _idOf;
    private readonly Action<TDevice> _onClick;
    private readonly List<TItem> _items = new(100);
    private readonly List<TItem> _orderedItems = new(100);
    private readonly List<TItem> _itemsToRemove = new(100);
    private long _devicesVersion = -1;
    private SceneObject? _noneItem;

    public ConnectTabSection(Func<TDevice, string?> idOf, Action<TDevice> onClick)
    {
        _idOf = idOf;
        _onClick = onClick;
    }

    public RightDrawerConnectTabSectionHeader? Header { get; set; }

    public Template<TItem>? ItemTemplate { get; set; }

    public Template<RectElement>? NoneItemTemplate { get; set; }

    /// <summary>Rows in creation order.</summary>
    public IReadOnlyList<TItem> Items => _items;

    /// <summary>Rows in the order of the last list.</summary>
    public IReadOnlyList<TItem> OrderedItems => _orderedItems;

    public SceneObject? NoneItem => _noneItem;

    /// <summary>Copies the scanning flag and, when the holder has a new list, rebuilds the rows from it.</summary>
    public void Update(DeviceListManager<TDevice>? manager, SceneObject? contentPanel)
    {
        if (manager is null)
            return;
        if (Header is { IsDestroyed: false } header && header.Scanning != manager.Scanning)
            header.Scanning = manager.Scanning;
        // The version first, then the list: a version seen never comes with an older list.
        var version = manager.DevicesVersion;
        if (version != _devicesVersion)
        {
            _devicesVersion = version;
            Rebuild(manager.Devices, contentPanel);
        }
        if (_items.Count == 0 && manager.ShowsNoneForEmptyList)
        {
            if (_noneItem is null && NoneItemTemplate is not null && contentPanel is not null)
                _noneItem = NoneItemTemplate.Instantiate(contentPanel).SceneObject;
        }
        else
        {
            DestroyNoneItem();
        }
    }

    /// <summary>Removes the header, the rows and the none row (a section the launch does not show).</summary>
    public void Remove()
    {
        if (Header is { IsDestroyed: false } header)
            header.SceneObject.Destroy();
        Header = null;
        foreach (var item in _items)
            item.SceneObject.Destroy();
        _items.Clear();
        _orderedItems.Clear();
        DestroyNoneItem();
    }

    /// <summary>Appends the header, the rows in list order and the none row.</summary>
    public void AppendChildren(List<SceneObject> children)
    {
        if (Header is { IsDestroyed: false } header)
            children.Add(header.SceneObject);
        foreach (var item in _orderedItems)
            children.Add(item.SceneObject);
        if (_noneItem is not null)
            children.Add(_noneItem);
    }

    private void Rebuild(IReadOnlyList<TDevice>? devices, SceneObject? contentPanel)
    {
        _itemsToRemove.Clear();
        _itemsToRemove.AddRange(_items);
        _orderedItems.Clear();
        if (devices is not null)
        {
            foreach (var device in devices)
            {
                var item = Find(_idOf(device));
                if (item is not null)
                {
                    item.Device = device;
                }
                else
                {
                    if (ItemTemplate is null || contentPanel is null)
                        continue;
                    item = ItemTemplate.Instantiate(contentPanel);
                    item.Device = device;
                    item.OnClick ??= new PersistentEvent<TDevice>();
                    item.OnClick.AddListener(_onClick);
                    _items.Add(item);
                }
                _orderedItems.Add(item);
                _itemsToRemove.Remove(item);
            }
        }
        foreach (var item in _itemsToRemove)
        {
            _items.Remove(item);
            item.SceneObject.Destroy();
        }
        _itemsToRemove.Clear();
    }

    // A row whose device has this id and is not taken by this list yet (two devices with one id get two rows).
    private TItem? Find(string? id)
    {
        foreach (var item in _itemsToRemove)
        {
            if (item.Device is { } device && string.Equals(_idOf(device), id, StringComparison.Ordinal))
                return item;
        }
        return null;
    }

    private void DestroyNoneItem()
    {
        _noneItem?.Destroy();
        _noneItem = null;
    }
}
