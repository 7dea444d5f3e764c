#!/usr/bin/env bash
# Makes the release archives a player unpacks and runs, with no .NET installed:
#   tools/publish.sh [VERSION]      (VERSION defaults to the <Version> of src/Furrow.Desktop/Furrow.Desktop.csproj)
# into dist/: furrow-VERSION-linux-x64.tar.gz, furrow-VERSION-win-x64.zip, furrow-VERSION-osx-arm64.tar.gz and
# furrow-VERSION-osx-x64.tar.gz. Each holds the self-contained game compiled ahead of time (ReadyToRun, as one
# composite image with the runtime's own libraries: the generics the game uses of them are compiled too, so
# the start needs far less JIT; the unpacked game grows by about a tenth), its content
# and Raylib's native library for that system, plus the system's desktop integration (Linux: icon,
# .desktop file, install.sh and uninstall.sh; macOS: a Furrow.app bundle; Windows: the icon in furrow.exe).
# The builds go through an artifacts folder of their own, so the source tree's bin/ and obj/ stay as they are.
# FURROW_RIDS="linux-x64 ..." limits the systems built.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
project=src/Furrow.Desktop/Furrow.Desktop.csproj

version="${1:-$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]]; then
  echo "publish.sh: '$version' is not a version (MAJOR.MINOR.PATCH, optionally -suffix)" >&2
  exit 2
fi
read -r -a rids <<<"${FURROW_RIDS:-linux-x64 win-x64 osx-arm64 osx-x64}"

dist="$root/dist"
work="$(mktemp -d "${TMPDIR:-/tmp}/furrow-publish.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"
common=(-c Release -v q -nologo -clp:ErrorsOnly -m:4 --artifacts-path "$work/artifacts" -p:Version="$version")

# The icon is painted by the game's own icon code: build it for this machine once and ask it.
dotnet build "$project" "${common[@]}" >/dev/null
dotnet "$work/artifacts/bin/Furrow.Desktop/release/furrow.dll" icon "$work/icon" >/dev/null

for rid in "${rids[@]}"; do
  name="furrow-$version-$rid"
  stage="$work/stage/$rid"
  case "$rid" in
    osx-*) app="$stage/Furrow.app/Contents"; bin="$app/MacOS" ;;
    *) bin="$stage/$name" ;;
  esac
  extra=()
  [[ "$rid" == win-* ]] && extra+=(-p:ApplicationIcon="$work/icon/furrow.ico")
  echo "Publishing $name"
  dotnet publish "$project" "${common[@]}" -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
    "${extra[@]}" -o "$bin" >/dev/null

  case "$rid" in
    linux-*)
      cp "$work/icon/furrow-256.png" "$work/icon/furrow-512.png" "$bin/"
      cp tools/release/furrow.desktop tools/release/install.sh tools/release/uninstall.sh "$bin/"
      chmod +x "$bin/install.sh" "$bin/uninstall.sh" "$bin/furrow"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      ;;
    osx-*)
      mkdir -p "$app/Resources"
      cp "$work/icon/furrow.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" tools/release/Info.plist >"$app/Info.plist"
      chmod +x "$bin/furrow"
      tar -C "$stage" -czf "$dist/$name.tar.gz" Furrow.app
      ;;
    win-*)
      (cd "$stage" && rm -f "$dist/$name.zip" && zip -qr9 "$dist/$name.zip" "$name")
      ;;
  esac
done

echo "Release $version:"
for rid in "${rids[@]}"; do
  ls -l "$dist"/furrow-"$version-$rid".* | awk '{ printf "  %s  %.1f MB\n", $NF, $5 / 1048576 }'
done
