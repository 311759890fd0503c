using System.Globalization;
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Contract;

namespace UI;

/// <summary>The nest menu's keys, as clicks on release: the lay and hatch keys (L and H to start with), Escape closes the menu.</summary>
public sealed class NestMenuKeys : Behaviour
{
    public Button lay = null!;

    public Button hatch = null!;

    public Button close = null!;

    [NotState]
    private KeyBinding _lay = null!;
    [NotState]
    private KeyBinding _hatch = null!;

    protected override void Start()
    {
        _lay = GameControls.For(Engine)[GameControls.Lay];
        _hatch = GameControls.For(Engine)[GameControls.Hatch];
    }

    protected override void Update()
    {
        ButtonKeys.Handle(Input, MenuNames.LayKey, _lay, lay, lay.Target);
        ButtonKeys.Handle(Input, MenuNames.HatchKey, _hatch, hatch, hatch.Target);
        ButtonKeys.Handle(Input, MenuNames.CloseKey, null, close, close.Target);
    }
}
