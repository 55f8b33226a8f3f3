global using BuildingActs.Pdf.Tests.Fixtures;
