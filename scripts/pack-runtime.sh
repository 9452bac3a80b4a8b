#!/usr/bin/env bash
# Packs the libraries a game's logic compiles against (engine, build runtime, content format, runtime library,
# platform interfaces) as NuGet packages of one version, with their XML docs, into out/packages (or the folder given).
# Usage: scripts/pack-runtime.sh [--version X.Y.Z] [--output DIR]
set -euo pipefail
cd "$(dirname "$0")/.."

version=""
output="out/packages"
while [ $# -gt 0 ]; do
  case "$1" in
    --version) version="${2:?--version needs a value}"; shift 2 ;;
    --output) output="${2:?--output needs a folder}"; shift 2 ;;
    -h|--help) sed -n '2,4p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "pack-runtime: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
done

mkdir -p "$output"
args=(-c Release -o "$output" --nologo -v quiet)
[ -n "$version" ] && args+=("-p:RuntimePackageVersion=$version")
for project in Engine BuildRuntime ContentFormat Platform MyGameUtils; do
  echo "pack-runtime: packing $project ..." >&2
  # The package descriptions go to out/nuspec, so the projects' obj folders stay as the build left them.
  dotnet pack "src/$project/$project.csproj" "${args[@]}" "-p:NuspecOutputPath=$PWD/out/nuspec/$project/"
done
echo "pack-runtime: packages in $output:" >&2
ls -1 "$output"/Resident.*.nupkg
