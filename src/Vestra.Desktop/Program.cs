using Vestra.Desktop;
using Vestra.Desktop.Hosting;

// The desktop entry point: everything else lives in Hosting/ (window, frame loop, services)
// and Rendering/ (raylib renderer, fonts, sprites). The app to run is chosen here.
return DesktopHost.Run(args, services => new DemoApplication(services));
