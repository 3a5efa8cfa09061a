namespace Kettlemoor;

// Interim: Version1animScript belongs to helper "maps" (the map narrator's flag; the countdowns to "state").
public partial class Version1animScript
{
    public static bool kogaStartUsta;
}
