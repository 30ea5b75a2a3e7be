using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// One field lock: a ring of suit icons beside the field. Its numbers come from the level file;
/// it has no behaviour of its own (the lock manager lays it out and counts its icons).
/// Child 0 is the pointer, child 1 the holder of the icons.
/// </summary>
public class Lock : Behaviour
{
    public string typeID = "";
    public float kValue = 1;
    public float aValue = 1;
    public float iMaxValue;
    public float devidedAngle;
    public float startingAngle;
    public bool isSubLevel;
    public bool isLockRotate;
    public bool isMultiLayered;
    public bool isWithPointer;
    public int moveCount;
    public List<int> suitTypes = new();
}
