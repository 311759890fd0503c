using Inventory;
using Reedwater.Engine.Core;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>Shows the duck's ducklings; until the count first differs from 0 the label keeps the text it was given.</summary>
public sealed class DucklingShow : Behaviour
{
    private SceneObject duck = null!;
    private TextLabel _text = null!;
    private DucklingsInventory _ducklingsInventory = null!;
    private int _count;

    protected override void Start()
    {
        duck = Engine.Find(ObjectNames.Duck)!;
        _ducklingsInventory = duck.GetComponent<DucklingsInventory>()!;
        _text = GetComponent<TextLabel>()!;
    }

    protected override void Update()
    {
        if (_ducklingsInventory.ducklingCount != _count)
        {
            _count = _ducklingsInventory.ducklingCount;
            _text.SetNumber(_count);
        }
    }
}
