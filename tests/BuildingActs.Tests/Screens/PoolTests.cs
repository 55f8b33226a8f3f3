using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The row pool on a template kept out of the list, under a parent that already holds other objects.</summary>
public sealed class PoolTests
{
    private readonly Scene _scene;
    private readonly SceneObject _parent;
    private readonly TestRow _template;
    private readonly List<PoolElement> _pool = new();

    public PoolTests()
    {
        _scene = new HeadlessHost().Scene;
        SceneObject parent = null!;
        TestRow template = null!;
        _scene.Load(() =>
        {
            parent = _scene.CreateObject("Content");
            _scene.CreateObject("Header", parent);
            _scene.CreateObject("Footer", parent);
            var templates = _scene.CreateObject("Templates");
            templates.SetActive(false);
            var row = _scene.CreateObject("Row", templates);
            row.Transform.SizeDelta = new Vector2(600, 120);
            row.Transform.AnchoredPosition = new Vector2(0, -30);
            template = row.AddComponent<TestRow>();
        });
        _parent = parent;
        _template = template;
        _template.CreatePool(_parent.Transform, _pool);
    }

    private PoolElement Take() => _template.GetNextElement(_pool);

    private static bool Active(PoolElement row) => row.SceneObject.ActiveSelf;

    [Fact]
    public void A_new_pool_is_five_inactive_rows_appended_after_the_parents_children_with_the_templates_placement()
    {
        Assert.Equal(5, _pool.Count);
        Assert.All(_pool, r => Assert.False(Active(r)));
        Assert.Equal(7, _parent.ChildCount);
        Assert.Equal(_pool.Select(r => r.SceneObject), _parent.Children.Skip(2));
        Assert.All(_pool, r => Assert.Equal(new Vector2(600, 120), r.Transform.SizeDelta));
        Assert.All(_pool, r => Assert.Equal(new Vector2(0, -30), r.Transform.AnchoredPosition));
    }

    [Fact]
    public void Rows_are_handed_out_in_list_order_and_a_sixth_grows_the_pool_by_one()
    {
        var first = Enumerable.Range(0, 5).Select(_ => Take()).ToList();
        Assert.Equal(_pool, first);
        Assert.All(first, r => Assert.True(Active(r)));

        var sixth = Take();
        Assert.Equal(6, _pool.Count);
        Assert.Same(_pool[5], sixth);
        Assert.True(Active(sixth));
        Assert.Same(_parent, sixth.SceneObject.Parent);
        Assert.Same(_parent.Children[^1], sixth.SceneObject);
    }

    [Fact]
    public void After_returning_the_pool_the_first_row_comes_back_and_a_shorter_filling_leaves_the_rest_inactive()
    {
        for (int i = 0; i < 4; i++) Take();
        _template.ReturnPool(_pool);
        Assert.All(_pool, r => Assert.False(Active(r)));

        Assert.Same(_pool[0], Take());
        Take();
        Assert.Equal(new[] { true, true, false, false, false }, _pool.Select(Active));
        Assert.Equal(5, _pool.Count);
    }

    [Fact]
    public void A_row_deactivated_by_other_code_is_free_and_handed_out_again()
    {
        for (int i = 0; i < 5; i++) Take();
        _pool[2].SceneObject.SetActive(false);
        Assert.Same(_pool[2], Take());
        Assert.Equal(5, _pool.Count);
    }
}
