using Kettlemoor.Engine;

namespace Kettlemoor;

// Interim: GridItem belongs to the board engine (helper "board"); only the members the frame reads.
public partial class GridItem : Script
{
    public int x;
    public int y;
    public int id;
    public int id2;
    public int id3;
}
