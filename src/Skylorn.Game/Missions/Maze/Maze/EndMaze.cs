using Skylorn.Engine;

namespace Maze;

/// <summary>The exit of the maze: the ball rolling into it solves the maze.</summary>
public sealed class EndMaze : Component, ITriggerEnter
{
    public void OnTriggerEnter(Collider other)
    {
        // Only the ball solves a maze: the spring's anchor or anything else passing is not the child's doing.
        if (Line.editing || !other.sceneObject.CompareTag(Controller.TagPlayer))
        {
            return;
        }
        MazeCreator.controller?.FinishLab();
    }
}
