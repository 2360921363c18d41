using Glossworks.Desktop.Services;
using Raylib_cs;

namespace Glossworks.Desktop.Hosting;

/// <summary>Connects the desktop stand-ins of the outside services to the window host: their events, their pointer and their drawing.</summary>
public static class ServiceHookup
{
    public static void Attach(DesktopHost host, DesktopServices services)
    {
        var before = host.BeforeStep;
        host.BeforeStep = () =>
        {
            before?.Invoke();
            services.Pump();
        };
        host.OverlayTakesInput = layout => services.HandleInput(new Rectangle(layout.x, layout.y, layout.width, layout.height));
        var after = host.DrawAfterUi;
        host.DrawAfterUi = (world, w, h) =>
        {
            after?.Invoke(world, w, h);
            services.Draw(new Rectangle(0, 0, w, h));
        };
    }
}
