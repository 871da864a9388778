using System.Numerics;
using Raylib_cs;
using Tollmere.Platform.Hosting;
using Color = Tollmere.Platform.Rendering.Color;

namespace Tollmere.Platform.Raylib;

// A message box drawn by the host itself, for when the game cannot go on (its own screens may be what is broken).
public sealed partial class WindowHost
{
    /// <summary>
    /// Shows a title, a detail line and a button over a dark screen until the button is clicked, Enter or Escape is
    /// pressed or the window is closed; at most <paramref name="maxFrames"/> frames, the last written to
    /// <paramref name="screenshotPath"/> when one is given.
    /// </summary>
    public void ShowMessage(string title, string detail, string button, int maxFrames = int.MaxValue, string? screenshotPath = null)
    {
        for (int frame = 0; frame < maxFrames && !Raylib_cs.Raylib.WindowShouldClose(); frame++)
        {
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            var box = Letterbox.Fit(Math.Max(w, 16), Math.Max(h, 9));
            float scale = box.Width / (float)Letterbox.ReferenceWidth;
            var panel = new Rectangle(box.X + box.Width * 0.22f, box.Y + box.Height * 0.28f, box.Width * 0.56f, box.Height * 0.44f);
            var okButton = new Rectangle(panel.X + panel.Width / 2 - 150 * scale, panel.Y + panel.Height - 140 * scale, 300 * scale, 96 * scale);
            var mouse = Raylib_cs.Raylib.GetMousePosition();
            bool over = Raylib_cs.Raylib.CheckCollisionPointRec(mouse, okButton);
            bool done = (over && Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
                        || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                        || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape);

            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 30, 48, 255));
            Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(panel.X + 8 * scale, panel.Y + 12 * scale, panel.Width, panel.Height), 0.08f, 12, new Raylib_cs.Color(0, 0, 0, 90));
            Raylib_cs.Raylib.DrawRectangleRounded(panel, 0.08f, 12, new Raylib_cs.Color(255, 248, 232, 255));
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(panel, 0.08f, 12, 6 * scale, new Raylib_cs.Color(196, 140, 72, 255));
            Raylib_cs.Raylib.DrawRectangleRounded(okButton, 0.4f, 12, over ? new Raylib_cs.Color(232, 128, 44, 255) : new Raylib_cs.Color(244, 152, 64, 255));
            _graphics.BeginFrame(new Letterbox(0, 0, w, h));
            Centered(title, panel.Y + panel.Height * 0.22f, 64 * scale, new Color(0.30f, 0.20f, 0.12f));
            Centered(detail, panel.Y + panel.Height * 0.46f, 34 * scale, new Color(0.42f, 0.33f, 0.26f));
            Centered(button, okButton.Y + okButton.Height / 2, 44 * scale, new Color(1f, 1f, 1f));
            _graphics.EndFrame();
            if (screenshotPath != null && frame == maxFrames - 1) SaveScreen(screenshotPath);
            Raylib_cs.Raylib.EndDrawing();
            if (done) return;
        }

        void Centered(string text, float middleY, float size, Color color)
        {
            var measured = _graphics.MeasureText(text, size);
            // A long file name is shrunk to fit the panel rather than cut.
            float room = Raylib_cs.Raylib.GetScreenWidth() * 0.5f;
            if (measured.X > room && measured.X > 0)
            {
                size *= room / measured.X;
                measured = _graphics.MeasureText(text, size);
            }
            _graphics.DrawText(text, new Vector2(Raylib_cs.Raylib.GetScreenWidth() / 2f - measured.X / 2, middleY - measured.Y / 2), size, color);
        }
    }
}
