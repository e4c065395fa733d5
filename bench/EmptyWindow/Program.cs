using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Bench.EmptyWindow;

/// <summary>
/// Opens a 540x960 window, clears it once, prints the time from process start to that first frame and the peak
/// memory so far, and quits: the floor the game's start-up and memory are compared with.
/// </summary>
public sealed class EmptyGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private int _frames;

    public EmptyGame()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (++_frames == 1)
        {
            using var self = Process.GetCurrentProcess();
            var sinceStart = DateTime.Now - self.StartTime;
            Console.WriteLine($"first frame after {sinceStart.TotalMilliseconds:F0} ms");
            Console.WriteLine($"peak memory {self.PeakWorkingSet64 / 1048576} MiB");
            Exit();
        }
    }

    public static void Main()
    {
        using var game = new EmptyGame();
        game.Run();
    }
}
