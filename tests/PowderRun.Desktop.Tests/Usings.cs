namespace PowderRun.Desktop.Tests;
