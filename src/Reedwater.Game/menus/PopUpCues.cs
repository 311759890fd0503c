using System.Numerics;
using Inventory;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;

namespace UI;

/// <summary>Calls the fixed pop-ups when the pond gives cause: the first finished nest, the first duckling.</summary>
public sealed class PopUpCues : Behaviour
{
    public PopUpsTutorialPrefabs popUps = null!;

    public NestBuilding[] nests = [];

    public DucklingsInventory ducklings = null!;

    private bool _looked;
    private bool _anyFinishedAtStart;
    private int _ducklingsAtStart;

    protected override void Update()
    {
        // What the level already had when it opened is no news; the records are bound by the first tick.
        if (!_looked)
        {
            _looked = true;
            _anyFinishedAtStart = AnyFinished();
            _ducklingsAtStart = ducklings.ducklingCount;

            // A pond reopened with every nest standing has no objective left to give; taken back before it is drawn.
            if (AllFinished())
            {
                popUps.pop1.SetActive(false);
            }

            return;
        }

        if (popUps.p2 && !_anyFinishedAtStart && AnyFinished())
        {
            popUps.popUp2();
        }

        if (popUps.p3 && ducklings.ducklingCount > _ducklingsAtStart)
        {
            popUps.popUp3();
        }
    }

    private bool AllFinished()
    {
        foreach (NestBuilding nest in nests)
        {
            if (nest.nestDataToSave is not { nestIsFinished: true })
            {
                return false;
            }
        }

        return nests.Length > 0;
    }

    private bool AnyFinished()
    {
        foreach (NestBuilding nest in nests)
        {
            if (nest.nestDataToSave is { nestIsFinished: true })
            {
                return true;
            }
        }

        return false;
    }
}
