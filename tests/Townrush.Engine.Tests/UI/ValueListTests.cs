/*
 * Takes a growable list of structs through one scenario: fill past its initial room, write in
 * place, copy, remove from the end, clear and reuse, with the index limits checked after each
 * change of size.
 */
using System;

namespace Townrush.Engine.Tests.UI;

public sealed class ValueListTests
{
    private struct Item
    {
        public int value;
        public string? name;
    }

    [Fact]
    public void ItemsKeepTheirOrderAcrossGrowthAreWrittenInPlaceCopiedAndTakenFromTheEnd()
    {
        ValueList<Item> list = new();
        for (int i = 0; i < 37; i++)
        {
            list.Add(new Item { value = i, name = "n" + i });
        }
        // Needs an indexer that returns a reference: a field of a struct returned by value cannot
        // be assigned to.
        list[20].value = -20;
        Assert.Equal(37, list.Count);
        for (int i = 0; i < 37; i++)
        {
            Assert.Equal(i == 20 ? -20 : i, list[i].value);
            Assert.Equal("n" + i, list[i].name);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list[37]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
        Item[] copy = list.ToArray();
        Assert.Equal(37, copy.Length);
        Assert.Equal("n36", copy[36].name);

        list.RemoveLast();
        Assert.Equal(36, list.Count);
        Assert.Equal("n35", list[^1].name);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[36]);

        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
        Assert.Throws<InvalidOperationException>(() => list.RemoveLast());
        list.Add(new Item { value = 5 });
        Assert.Equal(5, list[0].value);
        // Slot 0 held "n0" before Clear, so a null name shows that Add replaces the whole item.
        Assert.Null(list[0].name);
        Assert.Single(list.ToArray());
    }
}
