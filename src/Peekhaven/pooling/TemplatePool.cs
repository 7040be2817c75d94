using Peekhaven.Engine;

namespace Peekhaven.Pooling;

/// <summary>Inactive copies of one template, parked under one transform until handed out.</summary>
public class TemplatePool : Pool<SceneObject>
{
    private readonly SceneObject _template;
    private readonly Transform? _parent;
    private readonly string _label;

    // Filled and emptied within one copy's creation.
    private static readonly List<IPoolWarmable> Warmables = new();

    public TemplatePool(SceneObject template)
        : this(template, null, 0)
    {
    }

    public TemplatePool(SceneObject template, int initialCapacity)
        : this(template, null, initialCapacity)
    {
    }

    public TemplatePool(SceneObject template, Transform? parent)
        : this(template, parent, 0)
    {
    }

    public TemplatePool(SceneObject template, Transform? parent, int initialCapacity)
        : base(0)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _parent = parent;

        // Built once: the text goes into every warning and error of this pool.
        _label = nameof(TemplatePool) + " (" + template.name + ")";
        if (initialCapacity > 0)
        {
            Grow(initialCapacity);
        }
    }

    /// <summary>How many registrations share this pool.</summary>
    public int referenceCount { get; private set; } = 1;

    public SceneObject template => _template;

    public void Increment() => referenceCount++;

    public void Decrement() => referenceCount--;

    public override SceneObject Get()
    {
        var item = base.Get();
        item.SetActive(true);
        return item;
    }

    public override string ToString() => _label;

    protected override void ReturnToPool(SceneObject item)
    {
        item.SetActive(false);
        item.transform.SetParent(_parent, false);
        base.ReturnToPool(item);
    }

    protected override SceneObject AddNewElement()
    {
        var item = base.AddNewElement();
        item.SetActive(false);
        item.transform.SetParent(_parent, false);

        // Pools fill while levels load; whatever a copy builds lazily is better built now than mid-play.
        item.GetComponents(Warmables);
        for (var i = 0; i < Warmables.Count; i++)
        {
            Warmables[i].OnCreatedInPool();
        }

        Warmables.Clear();
        return item;
    }

    protected override SceneObject AllocateObject() => SceneObject.Instantiate(_template);

    protected override void RemoveFromPool(SceneObject item) => SceneObject.Destroy(item);
}
