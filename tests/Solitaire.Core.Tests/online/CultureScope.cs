using System.Globalization;

namespace Solitaire.Core.Tests.Online;

/// <summary>Sets the current culture of the test's thread (where its frames run) and restores it.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
