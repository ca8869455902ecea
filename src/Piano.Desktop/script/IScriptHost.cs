using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Script;

/// <summary>What a script drives: the scripted pointer and keys, node lookup, dropped files, screenshots, the window's size, node listings and quitting.</summary>
public interface IScriptHost
{
    /// <summary>The screen centre of an active node with a hit area; otherwise false and why.</summary>
    bool TryLocateNode(string name, out Vector2 centre, out string problem);

    void PointerDown(Vector2 position);
    void PointerMove(Vector2 position);
    void PointerUp();
    void KeyDown(KeyboardKey key);
    void KeyUp(KeyboardKey key);
    void TypeText(string text);

    /// <summary>A file dropped on the window, as if dragged there from a file manager.</summary>
    void DropFile(string path);
    void SaveScreenshot(string path);
    void ResizeWindow(int width, int height);

    /// <summary>Prints every node with a hit area as it is now (the format of --list-nodes).</summary>
    void ListNodes();
    void Quit();
}
