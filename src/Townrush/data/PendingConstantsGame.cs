// Stand-in for the bot name list until the data branch carries it; delete this file when it is merged.
using System.Collections.Generic;

namespace Townrush.Data;

public static partial class Constants
{
    public static class Game
    {
        public static readonly List<string> NAME_LIST = new() { "Ada", "Bram", "Cleo", "Dario", "Edda", "Finn", "Greta", "Hugo" };
    }
}
