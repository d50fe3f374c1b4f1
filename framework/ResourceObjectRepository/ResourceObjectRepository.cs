using System.Diagnostics.CodeAnalysis;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Zorvane.Core.ResourceObjectRepository;

/// <summary>Every asset of one type under one path of the resources folder, loaded once on first use.</summary>
[RequiresUnreferencedCode(ResourceObjectHelper.REFLECTION_JSON)]
[RequiresDynamicCode(ResourceObjectHelper.REFLECTION_JSON)]
public class ResourceObjectRepository<T>
{
    private List<T>? _items;
    private readonly string _resourcesPath;

    /// <summary>A repository over <paramref name="resourcesPath"/>; nothing is loaded yet.</summary>
    public ResourceObjectRepository(string resourcesPath)
    {
        _resourcesPath = resourcesPath ?? throw new ArgumentNullException(nameof(resourcesPath));
    }

    /// <summary>The assets; the first read loads them, later reads return the same list (an empty one included).</summary>
    public IReadOnlyCollection<T> Items
    {
        get
        {
            InitializeRepository();
            return _items!;
        }
    }

    private bool IsInitialized() => _items is not null;

    private void InitializeRepository()
    {
        if (IsInitialized()) return;
        _items = ResourceObjectHelper.GetAllInstancesFromResources<T>(_resourcesPath).ToList();
    }
}
