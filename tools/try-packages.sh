#!/usr/bin/env bash
# Tries the event library as another game would: packs the libraries (dotnet pack, into dist/packages), makes a
# fresh console project outside the repository, installs Zelvo.GameEventProto from that folder, builds the
# quickstart sample's program in it and runs it, and the sample of the repository too, against a local collector.
# Exits non-zero when any step fails or an event does not arrive.
#
#   tools/try-packages.sh [--keep]     (--keep leaves the scratch folder for a look)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
keep=0; [ "${1:-}" = "--keep" ] && keep=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
scratch=$(mktemp -d "${TMPDIR:-/tmp}/foursides-packages.XXXXXX")
collector_pid=""
cleanup() {
  [ -n "$collector_pid" ] && kill "$collector_pid" 2>/dev/null || true
  [ "$keep" = 1 ] && echo "packages: scratch kept in $scratch" || rm -rf "$scratch"
}
trap cleanup EXIT

echo "packages: dotnet pack ($version)"
rm -rf dist/packages
dotnet pack FourSides.sln -v quiet -nologo >/dev/null
ls dist/packages

echo "packages: a fresh project installs Zelvo.GameEventProto $version from dist/packages"
cd "$scratch"
# Outside the repository nothing of its build settings applies; its own package cache keeps an older pack of the
# same version from being used.
cat > nuget.config <<CONFIG
<?xml version="1.0" encoding="utf-8"?>
<configuration>
  <config><add key="globalPackagesFolder" value="$scratch/cache" /></config>
  <packageSources>
    <add key="local" value="$repo/dist/packages" />
    <add key="nuget.org" value="https://api.nuget.org/v3/index.json" />
  </packageSources>
</configuration>
CONFIG
dotnet new console -o quickstart -n Quickstart --framework net10.0 >/dev/null
cd quickstart
dotnet_fresh() { NUGET_PACKAGES="$scratch/cache" dotnet "$@"; } # NUGET_PACKAGES would win over the config's cache
dotnet_fresh add package Zelvo.GameEventProto --version "$version" >/dev/null
cp "$repo/samples/EventsQuickstart/Program.cs" Program.cs
cp -r "$repo/samples/EventsQuickstart/Resources" Resources
sed -i 's|</Project>|  <ItemGroup>\n    <None Include="Resources/**" CopyToOutputDirectory="PreserveNewest" />\n  </ItemGroup>\n</Project>|' Quickstart.csproj
dotnet_fresh build -v quiet -nologo -o out >/dev/null

echo "packages: the quickstart sends its events to a local collector"
dotnet build "$repo/tools/collector" -v quiet -nologo >/dev/null
dotnet run --no-build --project "$repo/tools/collector" -- --port 0 --out "$scratch/events.jsonl" > "$scratch/collector.txt" 2>&1 &
collector_pid=$!
for _ in $(seq 1 100); do grep -q 'listening on' "$scratch/collector.txt" 2>/dev/null && break; sleep 0.1; done
endpoint=$(sed -n 's/^collector: listening on \(.*\)$/\1/p' "$scratch/collector.txt" | head -1)
[ -n "$endpoint" ] || { echo "packages: the collector did not start:" >&2; cat "$scratch/collector.txt" >&2; exit 1; }
./out/Quickstart "$endpoint"
# The sample in the repository, built against the projects, sends the same events.
dotnet run --project "$repo/samples/EventsQuickstart" -v quiet -- "$endpoint"
for type in quickstart_hello quickstart_button start_level end_level; do
  n=$(grep -c "\"event_type\":\"$type\"" "$scratch/events.jsonl" || true)
  [ "$n" -ge 2 ] || { echo "packages: $type arrived $n time(s), not once from each build of the sample" >&2; exit 1; }
done
echo "packages: $(wc -l < "$scratch/events.jsonl") events arrived at the collector"
