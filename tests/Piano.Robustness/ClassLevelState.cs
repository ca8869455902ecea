using Piano.Keyboard;
using Piano.Songs;

namespace Piano.Robustness;

/// <summary>The recorder and the note guide keep class-level state; every game and rig under test starts from none.</summary>
public static class ClassLevelState
{
    public static void Reset()
    {
        Record.startTime = 0f;
        Record.isRecord = false;
        Record.isPlay = false;
        Record.recordList.Clear();
        Record.listCount = 0;
        NoteControls._clickValue = 0;
        KeyClick.isTOPControl = false;
    }
}
