/*
 * Fills a tile row with twelve distinct numbers, then uses reflection to check that no integer or
 * enum field holds one of them as it stands.
 */
using System.Reflection;
using Tapclear.Data;

namespace Tapclear.Tests.Data;

/// <summary>A table row keeps its numbers only masked: a memory scanner looking for a row's plain value finds none.</summary>
public class MaskedRowTests
{
    [Fact]
    public void ATileRowHoldsNoneOfItsNumbersInThePlain()
    {
        var row = new CSVObjectTileInfo
        {
            key = 7_301, tileType = (GameValueKinds.TileType)7_302, tileSubType = 7_303, tileColor = (GameValueKinds.TileColor)7_304,
            duration = 7_305, sizeX = 7_306, sizeY = 7_307, param00 = 7_308, param01 = 7_309, param02 = 7_310,
            param03 = 7_311, gamePoint = 7_312,
        };
        // Reading through the property must still give the real number, so the row can't pass by
        // dropping values.
        Assert.Equal(7_306, row.sizeX);
        int[] values = Enumerable.Range(7_301, 12).ToArray();
        // Walks up the base types because GetFields on a derived type leaves out private fields
        // declared in its bases.
        for (Type? t = row.GetType(); t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType != typeof(int) && f.FieldType != typeof(long) && !f.FieldType.IsEnum)
                    continue;
                // Enums and ints are widened to long, so one comparison serves the three kinds of
                // field.
                long held = Convert.ToInt64(f.GetValue(row));
                Assert.False(values.Contains((int)held), t.Name + "." + f.Name + " holds the plain value " + held);
            }
        }
    }
}
