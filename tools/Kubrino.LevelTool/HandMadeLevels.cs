namespace Kubrino.LevelTool;

/// <summary>The first levels, drawn by hand: each teaches one thing with a handful of blocks.</summary>
internal static class HandMadeLevels
{
    public static readonly string[] Lines =
    {
        "1|2|1|5|6",                                   // 1: two blocks flying apart (tap tutorial)
        "1|3|1|5|4|6",                                 // 2: three ways out
        "2|2|1|6|4|3|6",                               // 3: one block waits for another
        "2|2|2|1|5|3|6|2|4|2|3",                       // 4: a cube to turn around (rotate tutorial)
        "3|3|1|5|5|5|3|6|4|6|6|6",                     // 5: a flat tile (zoom tutorial)
        "1|2|5|2|1|2|1|2|1|2|1|2|1",                   // 6: two columns (bomb tutorial)
        "3|1|2|3|4|4|2|2|5",                           // 7
        "1|3|3|1|1|-1|5|2|6|-1|2|6",                   // 8: a small cross
        "2|3|2|6|5|3|4|6|6|2|-1|6|2|-1|6",             // 9
        "2|2|3|1|1|3|6|5|1|2|4|2|-1|2|-1",             // 10: a short tower
        // 11: the extra-moves lesson, 24 blocks in two layers, most of them free so that the
        // player meets the move counter before the blocked ones.
        "2|4|4|-1|-1|1|1|3|6|-1|-1|1|5|3|4|6|6|3|6|3|3|3|4|3|4|3|6|-1|-1|3|5|6|6|-1|-1",
    };
}
