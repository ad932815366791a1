using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Spellstroke.BareWindow;

/// <summary>
/// A bare MonoGame window with the game's frame settings (540 x 960, vsync, fixed 60 Hz steps) that only
/// clears its back buffer: the floor the game's own CPU use at rest is measured against.
/// </summary>
internal sealed class BareGame : Game
{
    private readonly int _frames;
    private int _drawn;

    public BareGame(int frames)
    {
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "bare window";
    }

    // as the game does: one present once the window has its size, so the first frame draws into all of it
    protected override void Initialize()
    {
        base.Initialize();
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(20, 24, 40));
        base.Draw(gameTime);
        if (_frames > 0 && ++_drawn >= _frames) Exit();
    }

    private static void Main(string[] args)
    {
        int frames = args.Length > 1 && args[0] == "--frames" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        using var game = new BareGame(frames);
        game.Run();
    }
}
