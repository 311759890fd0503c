using System.Globalization;
using System.Numerics;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Content;
using Reedwater.Game;

namespace UI;

/// <summary>The nest menu's keys, as clicks on release: L lays, H hatches, Escape closes the menu.</summary>
public sealed class NestMenuKeys : Behaviour
{
    public Button lay = null!;

    public Button hatch = null!;

    public Button close = null!;

    protected override void Update()
    {
        ButtonKeys.Handle(Input, MenuNames.LayKey, null, lay, lay.Target);
        ButtonKeys.Handle(Input, MenuNames.HatchKey, null, hatch, hatch.Target);
        ButtonKeys.Handle(Input, MenuNames.CloseKey, null, close, close.Target);
    }
}
