/*
 * Checks the two-way lookup between navigation area numbers and their names, including which
 * definitions are refused. A single table is filled first and then queried, so the expectations
 * further down depend on the two areas defined at the top.
 */
using Reedwater.Engine.Navigation;

namespace Reedwater.Engine.Tests.Navigation;

public class NavAreaNamesTests
{
    [Fact]
    public void A_game_names_its_areas_once_each_and_unnamed_areas_read_by_number()
    {
        var names = new NavAreaNames();
        names.Define(1, "Deep");
        names.Define(3, "Mud");
        // Repeating the same pair is accepted and adds no second entry; a clash of number or name
        // throws instead.
        names.Define(1, "Deep");

        Assert.Equal([(1, "Deep"), (3, "Mud")], names.Defined);
        Assert.Equal(("Mud", "area 2", "area 40"), (names.NameOf(3), names.NameOf(2), names.NameOf(40)));
        Assert.Equal(3, names.AreaNamed("Mud"));
        Assert.Equal("No navigation area is named 'Sand'", Assert.Throws<KeyNotFoundException>(() => names.AreaNamed("Sand")).Message);
        Assert.Equal("Navigation area 1 is already named 'Deep', not 'Shallow'", Assert.Throws<InvalidOperationException>(() => names.Define(1, "Shallow")).Message);
        Assert.Equal("'Mud' already names navigation area 3", Assert.Throws<InvalidOperationException>(() => names.Define(2, "Mud")).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => names.Define(0, "Zero"));
        Assert.Throws<ArgumentOutOfRangeException>(() => names.Define(NavAreas.MaxArea + 1, "Beyond"));
    }
}
