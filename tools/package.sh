#!/usr/bin/env bash
# Builds the downloads players get: one self-contained archive per platform, holding the program
# with its own .NET runtime, the content folder, the licences, and (Linux) a desktop entry.
#   tools/package.sh [--check] [RID ...]     RIDs: linux-x64 win-x64 osx-x64 osx-arm64 (default: all)
# Archives land in dist/ as Driftfire-VERSION-RID.tar.gz (zip for Windows). --check unpacks the Linux
# archive into a fresh folder and starts it from there with no .NET SDK on the PATH: --version, a
# headless run of the first scene, and a screenshot under a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."
check=0
rids=()
for a in "$@"; do
  case $a in
    --check) check=1 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) rids+=("$a") ;;
    *) echo "package: unknown argument '$a' (see the comment at the top of $0)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64 osx-x64 osx-arm64)

version=$(dotnet msbuild src/Driftfire/Driftfire.csproj -getProperty:Version -nologo)
work=$(mktemp -d -t driftfire-package.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p dist
packages=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
runtime_pack=$(ls -d "$packages"/microsoft.netcore.app.runtime.linux-x64/*/ 2>/dev/null | sort -V | tail -1)

# The icon is drawn by the game itself (it needs no window).
dotnet build src/Driftfire/Driftfire.csproj -c Release -v q -nologo >/dev/null
dotnet src/Driftfire/bin/Release/net10.0/Driftfire.dll --export-icon "$work/driftfire.png"

for rid in "${rids[@]}"; do
  name=Driftfire-$version-$rid
  stage=$work/$name
  echo "package: building $name"
  # Trimming is partial: the .NET libraries are trimmed, while the game's assemblies and the
  # libraries it reads by reflection (level files bind fields by name) are kept whole.
  dotnet publish src/Driftfire/Driftfire.csproj -c Release -r "$rid" --self-contained \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:DebugType=none --artifacts-path "$work/build-$rid" -o "$stage" -v q -nologo >/dev/null
  cp -r content "$stage/content"
  mkdir -p "$stage/licences"
  cp packaging/licences/* content/fonts/DejaVu-LICENSE.txt "$stage/licences/"
  if [ -n "$runtime_pack" ]; then
    cp "$runtime_pack/LICENSE.TXT" "$stage/licences/dotnet-LICENSE.txt"
    cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$stage/licences/dotnet-THIRD-PARTY-NOTICES.txt"
  fi
  sed "s/{VERSION}/$version/" packaging/README.txt > "$stage/README.txt"
  cp CHANGELOG.md "$stage/"
  case $rid in
    linux-*)
      cp "$work/driftfire.png" packaging/driftfire.desktop packaging/install-desktop-entry.sh "$stage/"
      tar -C "$work" -czf "dist/$name.tar.gz" "$name" ;;
    win-*)
      cp "$work/driftfire.png" "$stage/"
      (cd "$work" && rm -f "$OLDPWD/dist/$name.zip" && zip -qr "$OLDPWD/dist/$name.zip" "$name") ;;
    osx-*)
      cp "$work/driftfire.png" "$stage/"
      tar -C "$work" -czf "dist/$name.tar.gz" "$name" ;;
  esac
done

echo "package: archives in dist/"
for rid in "${rids[@]}"; do
  f=$(ls dist/Driftfire-"$version"-"$rid".* 2>/dev/null | head -1)
  [ -n "$f" ] && printf '  %-44s %s\n' "$f" "$(du -h "$f" | cut -f1)"
done

if ((check)); then
  archive=dist/Driftfire-$version-linux-x64.tar.gz
  [ -f "$archive" ] || { echo "package: --check needs the linux-x64 archive" >&2; exit 1; }
  trial=$(mktemp -d -t driftfire-trial.XXXXXX)
  tar -C "$trial" -xzf "$archive"
  game=$trial/Driftfire-$version-linux-x64/Driftfire
  # A bare environment: an empty PATH (the SDK lives in /usr/bin here), no DOTNET_ variables.
  mkdir -p "$trial/empty-path"
  bare=(env -i HOME="$trial" PATH="$trial/empty-path" LANG=C.UTF-8)
  echo "package: checking $archive in $trial"
  "${bare[@]}" "$game" --version
  "${bare[@]}" "$game" --headless --frames 120 --data-dir "$trial/data" 2>&1 | tail -1
  shot=$trial/first-scene.png
  if [ -x ../shared/tools/with-display ]; then display=(../shared/tools/with-display); else display=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
  # The virtual screen's DISPLAY and XAUTHORITY are the only things the bare run keeps.
  "${display[@]}" bash -c 'env -i HOME="$1" PATH="$1/empty-path" LANG=C.UTF-8 DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" \
    "$2" --windowed --resolution 1280x720 --screenshot "$3" --frames 30 --data-dir "$1/data"' _ "$trial" "$game" "$shot" >"$trial/screenshot.log" 2>&1 || true
  if [ -s "$shot" ] && python3 .ci/check-screenshot.py "$shot"; then cp "$shot" dist/check-linux-x64.png; echo "package: the unpacked Linux build renders (dist/check-linux-x64.png)"
  else echo "package: the unpacked Linux build did not render a screenshot" >&2; exit 1; fi
fi
