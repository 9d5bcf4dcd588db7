namespace Vestra.UI.Shell;

/// <summary>The four main screens by number. Navigation itself works with the screen objects.</summary>
public enum SCREEN
{
    News = 0,
    Products = 1,
    Orders = 2,
    Evolution = 3,
}
