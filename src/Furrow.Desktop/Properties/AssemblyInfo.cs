using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Furrow.Desktop.Tests")]
