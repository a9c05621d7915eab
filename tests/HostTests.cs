namespace Rockfall.Tests;
