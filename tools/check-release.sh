#!/usr/bin/env bash
# Checks the archives tools/publish.sh made (CI runs it after the tests):
#   tools/check-release.sh [VERSION]    (VERSION defaults to the project file's; the archives are read from dist/)
# Linux: unpacked into an empty folder, the game must print its version and run headless to the menu
# with no .NET to be found (the SDK's folder is hidden when this runs as root, and the environment
# is emptied), and install.sh / uninstall.sh must put the menu entry, icons and command into a home
# folder and take them away again. Windows and macOS: the archives must hold the executable, Raylib's
# native library, SQLite's, the content and the UI font (and the icon; the Info.plist for the macOS bundle).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"
version="${1:-$(dotnet msbuild src/Furrow.Desktop/Furrow.Desktop.csproj -getProperty:Version -nologo | tr -d '[:space:]')}"
dist="$root/dist"
work="$(mktemp -d "${TMPDIR:-/tmp}/furrow-release-check.XXXXXX")"
trap 'rm -rf "$work"' EXIT
failures=0
fail() { echo "release check: $*" >&2; failures=$((failures + 1)); }
ok() { echo "release check: ok: $*"; }

# The width and height of a PNG, from its header.
png_size() { od -An -tu1 -j16 -N8 "$1" | awk '{ printf "%dx%d", $1*16777216+$2*65536+$3*256+$4, $5*16777216+$6*65536+$7*256+$8 }'; }

# --- Linux -----------------------------------------------------------------------------------------
linux="$dist/furrow-$version-linux-x64.tar.gz"
if [ ! -f "$linux" ]; then
  fail "$linux is missing"
else
  mkdir -p "$work/linux" "$work/home"
  tar -C "$work/linux" -xzf "$linux"
  game="$work/linux/furrow-$version-linux-x64"
  for f in furrow libraylib.so libe_sqlite3.so content/levels content/Resources Fonts/DejaVuSans-Bold.ttf furrow.desktop furrow-256.png furrow-512.png install.sh uninstall.sh; do
    [ -e "$game/$f" ] || fail "the Linux archive has no $f"
  done
  [ "$(png_size "$game/furrow-256.png")" = 256x256 ] || fail "furrow-256.png is $(png_size "$game/furrow-256.png")"
  [ "$(png_size "$game/furrow-512.png")" = 512x512 ] || fail "furrow-512.png is $(png_size "$game/furrow-512.png")"

  # Runs the unpacked game as a player's machine would: nothing of .NET on the PATH or in the environment.
  sdk="$(dirname "$(readlink -f "$(command -v dotnet || echo /nonexistent/dotnet)")")"
  run_bare() {
    local cmd=(env -i PATH=/usr/bin:/bin HOME="$work/home" "$@")
    if [ "$(id -u)" -eq 0 ] && [ -d "$sdk" ] && unshare -m true 2>/dev/null; then
      unshare -m sh -c 'mount -t tmpfs none "$0" && cd "$1" && shift && exec "$@"' "$sdk" "$game" "${cmd[@]}"
    else
      (cd "$game" && "${cmd[@]}")
    fi
  }
  if [ "$(id -u)" -eq 0 ] && [ -d "$sdk" ] && unshare -m true 2>/dev/null; then
    run_bare sh -c 'command -v dotnet && exit 1 || exit 0' >/dev/null || fail "dotnet could still be found"
    hidden="with $sdk hidden"
  else
    hidden="with an empty environment (not root: the SDK's folder stays visible)"
  fi

  printed="$(run_bare ./furrow --version 2>&1 || true)"
  [ "$printed" = "$version" ] && ok "furrow --version prints $version" || fail "furrow --version printed '$printed', not '$version'"
  log="$work/headless.log"
  if run_bare ./furrow --headless --frames 120 >"$log" 2>&1 && [ "$(tail -n 1 "$log")" = "Final state : menu" ]; then
    ok "the unpacked Linux game ran 120 frames headless to the menu, $hidden"
  else
    fail "the unpacked Linux game did not reach the menu $hidden:"; tail -n 20 "$log" >&2
  fi
  [ -f "$work/home/.local/share/Furrow/save.db" ] || fail "the headless run left no save in the default data folder"

  # install.sh and uninstall.sh, into a home folder of their own.
  inst="$work/install-home"
  mkdir -p "$inst"
  if env -i PATH=/usr/bin:/bin HOME="$inst" "$game/install.sh" >/dev/null; then
    for f in .local/lib/furrow/furrow .local/bin/furrow .local/share/applications/furrow.desktop \
             .local/share/icons/hicolor/256x256/apps/furrow.png .local/share/icons/hicolor/512x512/apps/furrow.png; do
      [ -e "$inst/$f" ] || fail "install.sh put no $f"
    done
    grep -qx "Exec=\"$inst/.local/lib/furrow/furrow\"" "$inst/.local/share/applications/furrow.desktop" \
      || fail "the installed menu entry does not start $inst/.local/lib/furrow/furrow"
    [ "$(env -i PATH=/usr/bin:/bin HOME="$inst" "$inst/.local/bin/furrow" --version 2>&1)" = "$version" ] || fail "the installed furrow does not run"
    env -i PATH=/usr/bin:/bin HOME="$inst" "$inst/.local/lib/furrow/uninstall.sh" >/dev/null || fail "uninstall.sh failed"
    left="$(cd "$inst" && find . -type f -o -type l | grep -v '^\./\.local/share/Furrow/' || true)"
    [ -z "$left" ] && ok "install.sh and uninstall.sh" || fail "uninstall.sh left: $left"
  else
    fail "install.sh failed"
  fi
fi

# --- Windows ---------------------------------------------------------------------------------------
win="$dist/furrow-$version-win-x64.zip"
if [ ! -f "$win" ]; then
  fail "$win is missing"
else
  listing="$(unzip -Z1 "$win")"
  for f in furrow.exe raylib.dll e_sqlite3.dll coreclr.dll content/levels/ content/Resources/ Fonts/DejaVuSans-Bold.ttf; do
    grep -q "^furrow-$version-win-x64/$f" <<<"$listing" || fail "the Windows archive has no $f"
  done
  unzip -q -o "$win" "furrow-$version-win-x64/furrow.exe" -d "$work/win"
  # The icon's images are PNGs inside the executable's resources.
  LC_ALL=C grep -qaP '\x89PNG' "$work/win/furrow-$version-win-x64/furrow.exe" || fail "furrow.exe holds no icon"
  ok "the Windows archive holds furrow.exe (with its icon), raylib.dll, e_sqlite3.dll, the content and the font"
fi

# --- macOS -----------------------------------------------------------------------------------------
for rid in osx-arm64 osx-x64; do
  mac="$dist/furrow-$version-$rid.tar.gz"
  if [ ! -f "$mac" ]; then
    [ "$rid" = osx-arm64 ] && fail "$mac is missing"
    continue
  fi
  listing="$(tar -tzf "$mac")"
  for f in Info.plist MacOS/furrow MacOS/libraylib.dylib MacOS/libe_sqlite3.dylib MacOS/libcoreclr.dylib MacOS/content/levels/ MacOS/content/Resources/ MacOS/Fonts/DejaVuSans-Bold.ttf Resources/furrow.icns; do
    grep -q "^Furrow.app/Contents/$f" <<<"$listing" || fail "the $rid archive has no Furrow.app/Contents/$f"
  done
  tar -C "$work" -xzf "$mac" Furrow.app/Contents/Info.plist
  grep -q "<string>$version</string>" "$work/Furrow.app/Contents/Info.plist" || fail "the $rid Info.plist does not carry $version"
  ok "the $rid archive holds Furrow.app with furrow, libraylib.dylib, libe_sqlite3.dylib, the content, the font and the icon"
done

if [ "$failures" -gt 0 ]; then
  echo "release check: $failures failure(s)" >&2
  exit 1
fi
echo "release check: all archives of $version are complete"
