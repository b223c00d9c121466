/*
 * Paints sliders, scroll bars and on-screen sticks as plain raylib shapes in screen pixels.
 * UiPainter passes in each element's rectangle and effective alpha. A method skips an empty
 * rectangle, draws the base unless the same entity carries a UiImage, then paints the moving part
 * over it. Nothing is kept between calls: position and state are read from the control each time.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Game.Desktop.Rendering;

/// <summary>
/// The built-in looks of the interactive controls. An image on the same element stands in for the track or
/// base (it is drawn by the image pass); the moving part is always drawn here.
/// </summary>
public static class ControlPainter
{
    static readonly Engine.Drawing.Color Track = new(0.3f, 0.33f, 0.42f, 0.9f);
    static readonly Engine.Drawing.Color Filled = new(0.98f, 0.72f, 0.25f);
    static readonly Engine.Drawing.Color Handle = new(0.95f, 0.95f, 0.98f);
    static readonly Engine.Drawing.Color Inactive = new(0.55f, 0.55f, 0.6f);

    public static void Slider(UiSlider slider, UiRect r, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float trackH = MathF.Max(2f, MathF.Round(r.Height * 0.3f));
        float trackY = MathF.Round(r.Y + (r.Height - trackH) * 0.5f);
        if (!HasImage(slider)) Raylib.DrawRectangleRec(new Rectangle(r.X, trackY, r.Width, trackH), RaylibColors.ToRaylib(Track, alpha));
        float t = Math.Clamp(slider.Normalized, 0f, 1f);
        // The fill ends and the knob is centred here, so at 0 or 1 half the knob hangs outside the
        // rectangle.
        float at = MathF.Round(r.X + r.Width * t);
        Raylib.DrawRectangleRec(new Rectangle(r.X, trackY, at - r.X, trackH), RaylibColors.ToRaylib(slider.Interactable ? Filled : Inactive, alpha));
        // The 1.6 factor wins only below 4 pixels of height, where the track is held at 2. A
        // height of 20 gives a track of 6 and a knob of 16.
        float knob = MathF.Round(MathF.Max(trackH * 1.6f, r.Height * 0.8f));
        var handle = new Rectangle(MathF.Round(at - knob * 0.5f), MathF.Round(r.Y + (r.Height - knob) * 0.5f), knob, knob);
        Raylib.DrawRectangleRec(handle, RaylibColors.ToRaylib(slider.Interactable ? Handle : Inactive, alpha));
    }

    public static void Scrollbar(UiScrollbar bar, UiRect r, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!HasImage(bar)) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), RaylibColors.ToRaylib(Track, alpha));
        // Only X and Width are used from this; the vertical extent comes from the bar's own
        // rectangle.
        var h = bar.HandleRect;
        float inset = MathF.Max(1f, MathF.Round(r.Height * 0.15f));
        var color = !bar.Interactable ? Inactive : bar.IsDragging ? Filled : Handle;
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(h.X), r.Y + inset, MathF.Round(h.Width), r.Height - inset * 2f), RaylibColors.ToRaylib(color, alpha));
    }

    public static void Joystick(UiJoystick stick, UiRect r, float alpha)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (!HasImage(stick))
        {
            Raylib.DrawCircleV(c, radius, RaylibColors.Gray(1f, 0.12f * alpha));
            Raylib.DrawRing(c, radius - MathF.Max(2f, radius * 0.05f), radius, 0f, 360f, 48, RaylibColors.Gray(1f, 0.35f * alpha));
        }
        // Travel follows the width, while the circles follow the shorter side: width 200 with
        // Range 0.5 moves the knob 50 pixels per unit. Positive Y moves it down the screen.
        float travel = MathF.Max(1f, r.Width * 0.5f * stick.Range);
        var knob = c + stick.Knob * travel;
        float knobRadius = radius * 0.42f;
        Raylib.DrawCircleV(knob, knobRadius, RaylibColors.Gray(1f, (stick.IsHeld ? 0.7f : 0.45f) * alpha));
        Raylib.DrawRing(knob, knobRadius - MathF.Max(2f, knobRadius * 0.12f), knobRadius, 0f, 360f, 32, RaylibColors.Gray(1f, 0.8f * alpha));
    }

    static bool HasImage(UiElement e) => e.Entity.GetBehaviour<UiImage>() != null;
}
